using TofiAR.Platform;

namespace TofiAR.App.Tests.Fixtures;

public sealed record JournalEntry(double Time, long Frame, string Who, string What)
{
    public override string ToString() => $"{Time:0.000} #{Frame} {Who}: {What}";
}

/// <summary>What the scene's recording parts were told to do, and when, in the order it happened.</summary>
public sealed class Journal
{
    private readonly List<JournalEntry> _entries = [];

    public IReadOnlyList<JournalEntry> Entries => _entries;

    public void Add(Part part, string what)
    {
        var clock = part.Engine.Clock;
        _entries.Add(new JournalEntry(clock.Time, clock.FrameCount, part.Object.Name, what));
    }

    /// <summary>Entries written from here on; earlier ones are kept but not searched.</summary>
    public int Mark { get; private set; }

    public void Forget() => Mark = _entries.Count;

    public IEnumerable<JournalEntry> Since => _entries.Skip(Mark);

    public bool Has(string who, string what) => Since.Any(e => e.Who == who && e.What == what);

    public int Count(string who, string what) => Since.Count(e => e.Who == who && e.What == what);

    /// <summary>The time of the first matching entry since the mark; fails with the journal when there is none.</summary>
    public double TimeOf(string who, string what) =>
        Since.FirstOrDefault(e => e.Who == who && e.What == what)?.Time
        ?? throw new Xunit.Sdk.XunitException($"'{who}: {what}' never happened. Journal:\n{this}");

    /// <summary>Index of the first matching entry since the mark, for order checks.</summary>
    public int IndexOf(string who, string what)
    {
        var list = Since.ToList();
        var i = list.FindIndex(e => e.Who == who && e.What == what);
        return i >= 0 ? i : throw new Xunit.Sdk.XunitException($"'{who}: {what}' never happened. Journal:\n{this}");
    }

    public override string ToString() => string.Join("\n", Since);
}
