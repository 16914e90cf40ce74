/*
 * Checks that settings survive reopening and that a damaged file does not keep a store from
 * opening. Setters write through to the file with no separate save, so a second Open on the same
 * path sees the values. xUnit makes a new instance of this class for each test case, which gives
 * each its own temporary folder, deleted by Dispose.
 */
namespace TofiAR.Platform.Tests;

public sealed class SavedSettingsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("settings").FullName;

    /// <summary>
    /// The subfolder does not exist at first, so the store has to create it when it writes.
    /// </summary>
    private string File_ => Path.Combine(_folder, "tofi", "settings.json");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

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
        Assert.False(File.Exists(File_ + ".tmp"));
    }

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
        // A negative value selects text that is not JSON; 0.5 keeps the first half of the bytes
        // and 0.0 leaves an empty file.
        File.WriteAllBytes(File_, keep < 0 ? "not json at all"u8.ToArray() : bytes[..(int)(bytes.Length * keep)]);
        var log = new DebugLog(() => 0);

        var reopened = SavedSettings.Open(File_, log);

        Assert.Equal(0, reopened.GetInt("HasPlayed"));
        Assert.True(File.Exists(File_ + ".corrupt-1"));
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("kept as"));
        // After the damaged file is set aside, the same path must take new values and read them
        // back.
        reopened.SetInt("HasPlayed", 1);
        Assert.Equal(1, SavedSettings.Open(File_).GetInt("HasPlayed"));
    }
}
