using TofiAR.Tools.CharGen;

// CharGen OUT_FOLDER [--preview PNG_FOLDER]: writes the characters' fragments, controllers and the effects.
if (args.Length is not (1 or 3) || (args.Length == 3 && args[1] != "--preview"))
{
    Console.Error.WriteLine("usage: CharGen OUT_FOLDER [--preview PNG_FOLDER]");
    return 2;
}

var written = Generator.Write(args[0]);
Console.WriteLine($"characters: {written.Count} files in {args[0]}, {written.Sum(f => new FileInfo(f).Length) / 1024} KB");
if (args.Length == 3)
{
    foreach (var png in Preview.WriteAll(args[2]))
    {
        Console.WriteLine($"preview: {png}");
    }
}

return 0;
