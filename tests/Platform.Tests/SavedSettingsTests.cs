/*
 * Checks that SavedSettings keeps its values across instances and stays usable when its file is
 * damaged, of the wrong shape, not a plain file or impossible to write. Each test works in its own
 * temporary folder, prepares the file or the fault there, opens a store, and then looks at the
 * values, the files left on disk and the log lines. Damage found on opening should give defaults
 * and one message, and failed writes should leave the values in memory.
 */
using System.Diagnostics;
using TofiAR.Tests.Faults;

namespace TofiAR.Platform.Tests;

public sealed class SavedSettingsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("settings").FullName;

    /// <summary>
    /// The "tofi" subfolder does not exist at first. Tests that go through the store leave its
    /// creation to the store, while those that write the file themselves must create the folder
    /// beforehand.
    /// </summary>
    private string File_ => Path.Combine(_folder, "tofi", "settings.json");

    public void Dispose()
    {
        // Has to come before the delete, because a folder left read-only by a test would stop its
        // contents from being removed.
        Unwritable.Release(Path.GetDirectoryName(File_)!);
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void Missing_keys_read_zero_and_empty_and_keys_are_case_sensitive()
    {
        var store = SavedSettings.Open(File_);
        Assert.Equal(0, store.GetInt("HasPlayed"));
        Assert.Equal("", store.GetText("Character"));
        store.SetText("Character", "TOFIRA");
        Assert.Equal("", store.GetText("character"));
    }

    [Fact]
    public void Values_survive_a_new_store_instance()
    {
        var store = SavedSettings.Open(File_);
        store.SetInt("FirstPlayed", 1);
        store.SetText("PuzzleHuruf", "PUZZLE_abata");
        var again = SavedSettings.Open(File_);
        Assert.Equal(1, again.GetInt("FirstPlayed"));
        Assert.Equal("PUZZLE_abata", again.GetText("PuzzleHuruf"));
        // A leftover temporary file would mean that a write had not been completed or cleaned up.
        Assert.False(File.Exists(File_ + ".tmp"));
    }

    /// <summary>
    /// A value from 0 to 1 is the share of a valid file's bytes to keep, so 0.5 cuts it in half and
    /// 0.0 leaves it empty. A negative value stands for content that is not JSON at all.
    /// </summary>
    [Theory]
    [InlineData(0.5)]
    [InlineData(0.0)]
    [InlineData(-1.0)]
    public void A_truncated_or_corrupt_file_gives_defaults_is_kept_aside_and_logged_once(double keep)
    {
        var store = SavedSettings.Open(File_);
        store.SetInt("HasPlayed", 1);
        store.SetText("Character", "TOFI");
        var bytes = File.ReadAllBytes(File_);
        File.WriteAllBytes(File_, keep < 0 ? "not json at all"u8.ToArray() : bytes[..(int)(bytes.Length * keep)]);
        var log = new DebugLog(() => 0);

        var reopened = SavedSettings.Open(File_, log);

        Assert.Equal(0, reopened.GetInt("HasPlayed"));
        Assert.True(File.Exists(File_ + ".corrupt-1"));
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("kept as"));
        // After the damaged file is set aside, the path must be free for a new file that the next
        // store can read.
        reopened.SetInt("HasPlayed", 1);
        Assert.Equal(1, SavedSettings.Open(File_).GetInt("HasPlayed"));
    }

    /// <summary>
    /// A repeated key is accepted rather than treated as damage: the later value wins in both
    /// sections and nothing is set aside.
    /// </summary>
    [Fact]
    public void A_key_written_twice_keeps_its_last_value()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(File_)!);
        File.WriteAllText(File_, """{ "ints": { "HasPlayed": 0, "HasPlayed": 1 }, "texts": { "Character": "TOFI", "Character": "TOFIRA" } }""");

        var store = SavedSettings.Open(File_);

        Assert.Equal((1, "TOFIRA"), (store.GetInt("HasPlayed"), store.GetText("Character")));
        Assert.False(File.Exists(File_ + ".corrupt-1"));
    }

    /// <summary>
    /// These files are all valid JSON, so the store has to check types itself. Values are not
    /// converted: "1" is not taken as 1, 1.5 is not rounded, null is not read as empty text, and
    /// 4294967296 is 2 to the power 32, beyond the int maximum of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("""{ "ints": [1, 2] }""", "\"ints\" is array")]
    [InlineData("""{ "texts": "TOFI" }""", "\"texts\" is string")]
    [InlineData("""{ "ints": { "HasPlayed": "1" } }""", "integer 'HasPlayed' holds \"1\"")]
    [InlineData("""{ "ints": { "HasPlayed": 1.5 } }""", "integer 'HasPlayed' holds 1.5")]
    [InlineData("""{ "ints": { "HasPlayed": 4294967296 } }""", "integer 'HasPlayed' holds 4294967296")]
    [InlineData("""{ "texts": { "Character": null } }""", "text 'Character' holds null")]
    [InlineData("[]", "not a JSON object")]
    public void A_file_of_the_wrong_shape_is_set_aside_like_a_damaged_one(string json, string why)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(File_)!);
        File.WriteAllText(File_, json);
        var log = new DebugLog(() => 0);

        var store = SavedSettings.Open(File_, log);

        Assert.Equal((0, ""), (store.GetInt("HasPlayed"), store.GetText("Character")));
        // The set-aside copy must hold the same text as before, so that nothing the user had is
        // lost.
        Assert.Equal(json, File.ReadAllText(File_ + ".corrupt-1"));
        Assert.Single(log.Lines, l => l.Text.Contains(File_, StringComparison.Ordinal) && l.Text.Contains(why, StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_named_pipe_in_the_files_place_is_set_aside_without_waiting_for_a_writer()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(File_)!);
        using (var mkfifo = Process.Start("mkfifo", [File_]))
        {
            await mkfifo.WaitForExitAsync();
        }

        var log = new DebugLog(() => 0);

        // Opening a pipe for reading normally blocks until something opens it for writing. Running
        // Open on another thread with a 20-second limit turns such a wait into a failed test
        // instead of a hung run.
        var store = await Task.Run(() => SavedSettings.Open(File_, log)).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Contains(log.Texts, t => t.Contains($"{File_} is not a plain file", StringComparison.Ordinal));
        store.SetInt("HasPlayed", 1);
        Assert.Equal(1, SavedSettings.Open(File_).GetInt("HasPlayed"));
    }

    [Fact]
    public void A_damaged_file_in_a_read_only_folder_gives_defaults_in_memory_and_says_so()
    {
        var folder = Path.GetDirectoryName(File_)!;
        // The torn file is written by the callback because nothing can be added once the folder is
        // read-only.
        Assert.True(Unwritable.TryMakeReadOnly(folder, f => File.WriteAllText(Path.Combine(f, "settings.json"), "{ torn")), "this machine cannot make a read-only folder");
        var log = new DebugLog(() => 0);

        var store = SavedSettings.Open(File_, log);
        store.SetInt("HasPlayed", 1);
        store.SetText("Character", "TOFI");

        Assert.Equal((1, "TOFI"), (store.GetInt("HasPlayed"), store.GetText("Character")));
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains(File_, StringComparison.Ordinal) && l.Text.Contains("in memory only", StringComparison.Ordinal));
        // Two values are set but one error is expected, so a repeated write failure must not be
        // logged again.
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains($"could not be written to {File_}", StringComparison.Ordinal));
        // Neither a set-aside copy nor a temporary file could be made here, so the damaged file
        // stays alone under its own name.
        Assert.Equal(["settings.json"], Directory.GetFileSystemEntries(folder).Select(Path.GetFileName));
    }

    /// <summary>
    /// Runs once for each fault that Unwritable lists, so a fault added there is covered here
    /// without a change.
    /// </summary>
    [Theory]
    [MemberData(nameof(Unwritable.WriteFaults), MemberType = typeof(Unwritable))]
    public void A_write_that_fails_is_told_once_keeps_the_values_and_leaves_no_temporary_file(string fault)
    {
        Assert.True(Unwritable.BreakWrites(fault, File_), "this machine cannot make a read-only folder");
        var log = new DebugLog(() => 0);
        var store = SavedSettings.Open(File_, log);

        store.SetInt("HasPlayed", 1);
        store.SetText("Character", "TOFIRA");

        Assert.Equal((1, "TOFIRA"), (store.GetInt("HasPlayed"), store.GetText("Character")));
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains($"could not be written to {File_}", StringComparison.Ordinal));
        Assert.False(File.Exists(File_ + ".tmp"), "no temporary file is left");
    }

    [Fact]
    public void What_was_read_before_the_log_was_given_is_told_when_it_is()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(File_)!);
        File.WriteAllText(File_, "{ torn");
        var store = SavedSettings.Open(File_);
        var log = new DebugLog(() => 0);

        // The store was opened without a log, so it has to hold on to the warning from reading
        // until this call hands it one.
        store.ReportTo(log);

        Assert.Single(log.Lines, l => l.Text.Contains(File_, StringComparison.Ordinal) && l.Text.Contains("kept as", StringComparison.Ordinal));
    }
}
