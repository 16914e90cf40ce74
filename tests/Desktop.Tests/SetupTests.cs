using System.Text.RegularExpressions;

namespace TofiAR.Desktop.Tests;

/// <summary>
/// A fresh machine gets every program the app, the tests, the benchmarks and the content tools
/// start: each one a source starts must be in the set-up's one list.
/// </summary>
public partial class SetupTests
{
    private static readonly HashSet<string> Shell =
    [
        "if", "then", "elif", "else", "fi", "for", "while", "until", "in", "do", "done", "case", "esac", "function", "time",
        "{", "}", "(", ")", "!", "[", "[[", "]]", "source", ".", "set", "unset", "export", "local", "exec", "exit", "return",
        "cd", "echo", "printf", "read", "wait", "kill", "shift", "true", "false", "continue", "break", "command", "test", "trap",
        // The SDK is checked on its own (need_dotnet): it is not a Debian package.
        "dotnet",
    ];

    private static string Root => Repository.Root;

    private static string SetupScript => File.ReadAllText(Path.Combine(Root, "tools", "setup.sh"));

    /// <summary>The programs of the set-up's list, one "PROGRAM PACKAGE" a line.</summary>
    private static HashSet<string> Listed()
    {
        var list = ProgramList().Match(SetupScript);
        Assert.True(list.Success, "tools/setup.sh has no PROGRAMS list");
        var body = Comment().Replace(list.Groups[1].Value, "");
        return [.. body.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(l => l.Split(' ')[0])];
    }

    private static IEnumerable<string> Sources(string folder, string pattern) =>
        Directory.EnumerateFiles(Path.Combine(Root, folder), pattern, SearchOption.AllDirectories)
            .Where(f => !f.Contains("/bin/", StringComparison.Ordinal) && !f.Contains("/obj/", StringComparison.Ordinal));

    private static IEnumerable<string> Scripts() =>
        new[] { "run", "test", "tools/setup.sh", "tools/make-content", "bench/run" }.Select(f => Path.Combine(Root, f))
            .Concat(Sources("tools", "generate"));

    /// <summary>The command words of a shell script: the first word of every command, outside quotes and comments.</summary>
    private static IEnumerable<string> CommandsOf(string script)
    {
        var text = SingleQuoted().Replace(script, "''");
        text = DoubleQuoted().Replace(text, "\"\"");
        text = Comment().Replace(text, "");
        text = ArrayLiteral().Replace(text, "");
        foreach (var segment in Separator().Split(text))
        {
            var word = segment.Trim().TrimStart('!', '{', '(', ' ').Split(' ', 2)[0];
            if (word.Length > 0 && !word.Contains('=') && !word.StartsWith('$') && !word.StartsWith('"') && !word.StartsWith('\'')
                && !word.StartsWith('/') && !word.StartsWith('-') && !word.EndsWith("()", StringComparison.Ordinal) && !word.Contains('>') && !char.IsDigit(word[0]))
            {
                yield return word;
            }
        }
    }

    /// <summary>Every program started, with where: argument lists in C#, and the commands of the scripts.</summary>
    private static List<(string Program, string Where)> Started()
    {
        var started = new List<(string, string)>();
        foreach (var file in new[] { "src", "tests", "bench", "tools" }.SelectMany(f => Sources(f, "*.cs")))
        {
            var code = File.ReadAllText(file);
            started.AddRange(ProcessHead().Matches(code).Select(m => (m.Groups[1].Value, file)));
            started.AddRange(OpenerOnLinux().Matches(code).Select(m => (m.Groups[1].Value, file)));
            if (code.Contains("\"bash\", \"-c\"", StringComparison.Ordinal))
            {
                // A script's own shell functions are not programs.
                started.AddRange(RawString().Matches(code)
                    .SelectMany(m => CommandsOf(m.Groups[1].Value).Except(Function().Matches(m.Groups[1].Value).Select(f => f.Groups[1].Value)))
                    .Select(c => (c, file)));
            }
        }

        foreach (var script in Scripts())
        {
            started.AddRange(CommandsOf(File.ReadAllText(script)).Select(c => (c, script)));
        }

        return started;
    }

    [Fact]
    public void Every_program_a_source_starts_is_in_the_set_up_list()
    {
        var listed = Listed();
        var functions = Function().Matches(string.Join('\n', Scripts().Select(File.ReadAllText))).Select(m => m.Groups[1].Value).ToHashSet();
        var started = Started();
        var missing = started.Where(s => !listed.Contains(s.Program) && !Shell.Contains(s.Program) && !functions.Contains(s.Program))
            .Select(s => $"{s.Program} ({Path.GetRelativePath(Root, s.Where)})").Distinct().ToList();
        Assert.True(missing.Count == 0, "started but not in tools/setup.sh: " + string.Join(", ", missing));

        // The scan finds what the window tests, the links and the voices start.
        Assert.Superset(new HashSet<string> { "xvfb-run", "xdotool", "xdg-open", "xdg-email", "fc-match", "espeak-ng", "sox" }, started.Select(s => s.Program).ToHashSet());
    }

    [Fact]
    public void The_scripts_install_through_the_one_list()
    {
        foreach (var script in new[] { "run", "test", "bench/run" })
        {
            Assert.Contains("need_everything", File.ReadAllText(Path.Combine(Root, script)), StringComparison.Ordinal);
        }

        // A generator names its programs; their packages come from the list.
        Assert.All(Sources("tools", "generate"), g => Assert.DoesNotContain("need_apt", File.ReadAllText(g), StringComparison.Ordinal));
    }

    [GeneratedRegex(@"PROGRAMS=\$\(cat <<'LIST'\n(.*?)\nLIST\n\)", RegexOptions.Singleline)]
    private static partial Regex ProgramList();

    [GeneratedRegex(@"(?m)(^|\s)#.*$")]
    private static partial Regex Comment();

    [GeneratedRegex(@"'[^']*'", RegexOptions.Singleline)]
    private static partial Regex SingleQuoted();

    [GeneratedRegex(@"""[^""\n]*""")]
    private static partial Regex DoubleQuoted();

    [GeneratedRegex(@"\w+=\([^)]*\)")]
    private static partial Regex ArrayLiteral();

    [GeneratedRegex(@"\n|\|\||&&|\||;|&|\$\(|`")]
    private static partial Regex Separator();

    [GeneratedRegex(@"(?:ProcessStartInfo\(|Program\(|Run\(|Start\(\s*\[\s*)""([A-Za-z][\w.+-]*)""")]
    private static partial Regex ProcessHead();

    [GeneratedRegex(@"\? ""open"" : ""([a-z][\w-]*)""")]
    private static partial Regex OpenerOnLinux();

    [GeneratedRegex(@"""""""\s*\n(.*?)""""""", RegexOptions.Singleline)]
    private static partial Regex RawString();

    [GeneratedRegex(@"(?m)^\s*([a-z_]+)\(\)\s*\{")]
    private static partial Regex Function();
}
