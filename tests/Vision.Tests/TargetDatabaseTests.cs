/*
 * Exercises the target database along two paths: extracted features kept in a cache file, and the
 * set of targets changed at run time. Each test works in its own PageFolder, so no cache file
 * passes from one test to another. The cache tests use the log as their probe: a line appears when
 * features had to be extracted, and an empty log means the file supplied them. FromDirectory loads
 * a folder and leaves the cache written, while a database built by constructor is filled with
 * AddRange or Add and then stored with SaveCache. The last three tests pass no cache path and
 * check Current, the published targets with their index.
 */
using TofiAR.Vision.Targets;
using TofiAR.Vision.Tests.Fixtures;

namespace TofiAR.Vision.Tests;

public class TargetDatabaseTests
{
    [Fact]
    public void Features_are_compiled_once_and_read_back_from_the_cache()
    {
        using var folder = new PageFolder(2);
        var log = new List<string>();
        var first = TargetDatabase.FromDirectory(folder.Directory, log: log.Add);
        Assert.Single(log);
        Assert.Contains("missing", log[0]);
        Assert.True(File.Exists(Path.Combine(folder.Directory, TargetDatabase.CacheFileName)));

        log.Clear();
        var second = TargetDatabase.FromDirectory(folder.Directory, log: log.Add);
        Assert.Empty(log);
        Assert.Equal(first.Targets.Select(t => t.Features.Count), second.Targets.Select(t => t.Features.Count));
        Assert.Equal(first.Targets[0].Features.Descriptors, second.Targets[0].Features.Descriptors);
        // Guards the comparisons above, which would also hold if both runs had found no features.
        Assert.True(first.Targets[0].Features.Count > 300);
    }

    [Fact]
    public void After_a_restart_in_another_scene_the_first_scenes_pages_are_still_compiled()
    {
        using var book = new PageFolder(4);
        var (prayers, letters) = (book.Pages[..2], book.Pages[2..]);
        var cache = Path.Combine(book.Directory, "cache", TargetDatabase.CacheFileName);
        // Stands in for one run of the program: a new database on the same cache path, so what one
        // call leaves for the next is the file.
        void Start(List<string> scene, List<string> log)
        {
            var database = new TargetDatabase(cache, log.Add);
            database.AddRange([.. scene.Select(p => (p, Path.GetFileNameWithoutExtension(p), 0.15f))]);
            database.SaveCache();
        }

        var log = new List<string>();
        Start(prayers, log);
        Start(letters, log);
        Assert.Equal(2, log.Count);
        // The count covers the pages being added, not the entries in the file: both letters pages
        // are absent from a cache that holds only the two prayers pages.
        Assert.Contains("stale (2 of 2", log[1]);

        // Silence in this round proves that saving the letters kept the prayers entries. A save
        // that wrote only its own targets would make the first call here log again.
        log.Clear();
        Start(prayers, log);
        Start(letters, log);
        Assert.Empty(log);
    }

    [Fact]
    public void Pages_of_other_scenes_stay_in_the_file_and_are_read_from_it_when_added()
    {
        using var book = new PageFolder(4);
        var (prayers, letters) = (book.Pages[..2], book.Pages[2..]);
        var cache = Path.Combine(book.Directory, "cache", TargetDatabase.CacheFileName);
        static (string, string, float)[] Named(IEnumerable<string> pages) => [.. pages.Select(p => (p, Path.GetFileNameWithoutExtension(p), 0.15f))];
        var compiled = new TargetDatabase(cache);
        compiled.AddRange(Named(book.Pages));
        compiled.SaveCache();
        // Keyed by image path because some pages are added again below under other names.
        var descriptors = compiled.Targets.ToDictionary(t => t.ImagePath, t => t.Features.Descriptors);
        Assert.Equal(0, compiled.HeldFeatures);

        var log = new List<string>();
        var restart = new TargetDatabase(cache, log.Add);
        // Opening an existing cache must not by itself hold its features; they are read when a
        // page is added.
        Assert.Equal(0, restart.HeldFeatures);
        restart.AddRange(Named(letters));
        // A page of another section added at run time, then one taken away and added again.
        restart.Add(prayers[0], "added");
        restart.Remove(letters[0]);
        restart.Add(letters[0], "again");
        restart.SaveCache();

        Assert.Empty(log);
        Assert.Equal(0, restart.HeldFeatures);
        Assert.All(restart.Targets, t => Assert.Equal(descriptors[t.ImagePath], t.Features.Descriptors));
        // Order follows the additions: page_3 and page_4, then "added"; removing page_3 and adding
        // it again puts it last as "again".
        Assert.Equal(["page_4", "added", "again"], restart.Targets.Select(t => t.Name));
    }

    [Fact]
    public void An_entry_changed_in_the_file_after_it_was_opened_is_extracted_again_not_read()
    {
        using var folder = new PageFolder(2);
        var cache = Path.Combine(folder.Directory, TargetDatabase.CacheFileName);
        var original = TargetDatabase.FromDirectory(folder.Directory);
        var log = new List<string>();
        // Must be opened before the bytes change. Damage already present at opening is the corrupt
        // case, tested separately below.
        var database = new TargetDatabase(cache, log.Add);
        var bytes = File.ReadAllBytes(cache);
        // XOR with a nonzero value always changes the byte, and a single byte spoils only one of
        // the two entries, hence "1 of 2" below.
        bytes[bytes.Length * 3 / 4] ^= 0x5A;
        File.WriteAllBytes(cache, bytes);

        database.AddRange([.. folder.Pages.Select(p => (p, Path.GetFileNameWithoutExtension(p), 0.15f))]);
        database.SaveCache();

        Assert.Equal(original.Targets.Select(t => t.Features.Descriptors), database.Targets.Select(t => t.Features.Descriptors));
        Assert.Contains("stale (1 of 2", Assert.Single(log));
        log.Clear();
        // A silent reload shows that SaveCache replaced the damaged entry in the file.
        TargetDatabase.FromDirectory(folder.Directory, log: log.Add);
        Assert.Empty(log);
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("garbage")]
    [InlineData("flipped byte")]
    [InlineData("empty")]
    public void A_corrupt_cache_is_rebuilt_with_one_log_line(string damage)
    {
        using var folder = new PageFolder(1);
        var cache = Path.Combine(folder.Directory, TargetDatabase.CacheFileName);
        var original = TargetDatabase.FromDirectory(folder.Directory);
        var bytes = File.ReadAllBytes(cache);
        switch (damage)
        {
            case "truncated": File.WriteAllBytes(cache, bytes[..(bytes.Length / 2)]); break;
            // The cast keeps the low eight bits, so i = 7 gives 259 and is stored as 3.
            case "garbage": File.WriteAllBytes(cache, [.. Enumerable.Range(0, 5000).Select(i => (byte)(i * 37))]); break;
            case "flipped byte": bytes[bytes.Length / 3] ^= 0x5A; File.WriteAllBytes(cache, bytes); break;
            // Handles "empty": the file exists with zero bytes and must be reported as corrupt,
            // not as missing.
            default: File.WriteAllBytes(cache, []); break;
        }

        var log = new List<string>();
        var rebuilt = TargetDatabase.FromDirectory(folder.Directory, log: log.Add);

        // Shortens a matching line to one word and leaves others whole, so the comparison demands
        // exactly one line and a failure shows any unexpected text.
        Assert.Equal(["corrupt"], log.Select(l => l.Contains("corrupt") ? "corrupt" : l));
        Assert.Equal(original.Targets[0].Features.Descriptors, rebuilt.Targets[0].Features.Descriptors);
        log.Clear();
        TargetDatabase.FromDirectory(folder.Directory, log: log.Add);
        Assert.Empty(log);
    }

    [Fact]
    public void A_changed_image_is_extracted_again_and_logged_once()
    {
        using var folder = new PageFolder(2);
        TargetDatabase.FromDirectory(folder.Directory);
        var before = TargetDatabase.FromDirectory(folder.Directory);
        using (var other = FixturePages.Draw(4242))
        {
            // The path stays the same and only the picture changes, so a cache that matched on
            // path alone would return the old features.
            OpenCvSharp.Cv2.ImWrite(folder.Pages[0], other);
        }

        var log = new List<string>();
        var database = TargetDatabase.FromDirectory(folder.Directory, log: log.Add);

        Assert.Single(log);
        Assert.Contains("stale (1 of 2", log[0]);
        Assert.NotEqual(before.Targets[0].Features.Descriptors, database.Targets[0].Features.Descriptors);
        Assert.Equal(before.Targets[1].Features.Descriptors, database.Targets[1].Features.Descriptors);
    }

    [Fact]
    public void Targets_are_added_queried_by_path_and_removed_at_run_time()
    {
        using var folder = new PageFolder(2);
        var database = new TargetDatabase(cachePath: null);
        var before = database.Current;

        var added = database.Add(folder.Pages[0], "ImageTarget1", 0.15f);
        // The same path may be added twice; both entries count, which is why the index holds twice
        // the features below.
        database.Add(folder.Pages[0], "ImageTarget1");

        Assert.True(database.Contains(folder.Pages[0]));
        Assert.False(database.Contains(folder.Pages[1]));
        Assert.Equal("ImageTarget1", database.Find(folder.Pages[0])!.Name);
        Assert.Equal(0.15f, added.WidthMeters);
        Assert.Equal(added.Features.Count * 2, database.Current.Index.Count);
        // The set taken before the additions is still empty, so a change publishes a new set and
        // leaves earlier ones untouched.
        Assert.Empty(before.Targets);

        // One call removes both entries with this path, so the second call finds nothing and
        // returns false.
        Assert.True(database.Remove(folder.Pages[0]));
        Assert.False(database.Remove(folder.Pages[0]));
        Assert.False(database.Contains(folder.Pages[0]));
        Assert.Equal(0, database.Current.Index.Count);
    }

    [Fact]
    public void A_batch_publishes_its_changes_once_when_it_ends()
    {
        using var folder = new PageFolder(3);
        var database = new TargetDatabase(cachePath: null);
        database.Add(folder.Pages[0], "page_1");
        var published = database.Current;

        using (database.Batch())
        {
            database.Remove(folder.Pages[0]);
            database.Add(folder.Pages[1], "page_2");
            // Batches nest: ending the inner one must not publish, only ending the outermost.
            using (database.Batch())
            {
                database.Add(folder.Pages[2], "page_3");
            }
            // The vision thread keeps the set it had until the whole batch is in.
            Assert.Same(published, database.Current);
            // Contains already sees changes that Current does not show yet.
            Assert.True(database.Contains(folder.Pages[2]));
        }

        Assert.Equal(["page_2", "page_3"], database.Current.Targets.Select(t => t.Name));
        // Equal counts show that the index was rebuilt without the features of the removed page_1.
        Assert.Equal(database.Current.Targets.Sum(t => t.Features.Count), database.Current.Index.Count);
    }

    [Fact]
    public void Several_images_are_added_in_order_and_a_bad_one_stops_the_run_where_it_stands()
    {
        using var folder = new PageFolder(3);
        var broken = Path.Combine(folder.Directory, "broken.png");
        File.WriteAllText(broken, "not a picture");
        var one = new TargetDatabase(cachePath: null);
        var single = one.Add(folder.Pages[1], "page_2");

        var database = new TargetDatabase(cachePath: null);
        var added = database.AddRange([(folder.Pages[0], "page_1", 0.2f), (folder.Pages[1], "page_2", 0.2f)]);
        Assert.Equal(["page_1", "page_2"], added.Select(t => t.Name));
        // Matching a page extracted alone shows that each result in a run stays paired with its
        // own image.
        Assert.Equal(single.Features.Descriptors, added[1].Features.Descriptors);
        Assert.Equal(["page_1", "page_2"], database.Current.Targets.Select(t => t.Name));

        var error = Assert.Throws<InvalidDataException>(() =>
            database.AddRange([(folder.Pages[2], "page_3", 0.2f), (broken, "broken", 0.2f), (folder.Pages[0], "again", 0.2f)]));
        Assert.Contains("broken.png", error.Message);
        // page_3, ahead of the broken image, stays added and published despite the exception,
        // while "again", behind it, is never added.
        Assert.Equal(["page_1", "page_2", "page_3"], database.Current.Targets.Select(t => t.Name));
    }
}
