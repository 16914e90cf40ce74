/*
 * Runs XdgUserDir.Query against small shell scripts written into a fresh temporary folder, so the
 * answers come from a known program and not from the machine's desktop.
 */
namespace TofiAR.Desktop.Tests;

[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class XdgUserDirTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("xdg-user-dir-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string Program(string body)
    {
        var file = Path.Combine(_folder, "xdg-user-dir");
        File.WriteAllText(file, "#!/bin/sh\n" + body + "\n");
        // Without the execute bit the script could not be started as a program.
        File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.UserWrite);
        return file;
    }

    [Fact]
    public void The_kind_is_one_argument_and_the_answer_is_the_programs_line()
    {
        // The script prints its argument count and first argument, so "1|PICTURES; touch hacked"
        // shows that the semicolon split nothing and no shell ran the touch.
        var program = Program("""printf '%s|%s\n' "$#" "$1" """);
        Assert.Equal("1|PICTURES; touch hacked", XdgUserDir.Query(program, "PICTURES; touch hacked"));
        Assert.False(File.Exists(Path.Combine(_folder, "hacked")));
        Assert.False(File.Exists("hacked"));
    }

    [Theory]
    [InlineData("exit 1")]
    [InlineData("true")]
    public void A_failing_or_silent_program_gives_no_answer(string body) => Assert.Null(XdgUserDir.Query(Program(body), "VIDEOS"));

    [Fact]
    public void A_missing_program_gives_no_answer() => Assert.Null(XdgUserDir.Query(Path.Combine(_folder, "nowhere"), "VIDEOS"));
}
