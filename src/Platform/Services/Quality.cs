namespace TofiAR.Platform;

/// <summary>Graphics quality levels by name; the host reads the current one to choose what it draws.</summary>
public sealed class Quality
{
    private readonly string[] _names;
    private int _level;

    public Quality(IEnumerable<string>? names = null, int level = -1)
    {
        _names = (names ?? ["Very Low", "Low", "Medium", "High", "Very High", "Ultra"]).ToArray();
        if (_names.Length == 0)
        {
            throw new ArgumentException("at least one quality level is needed", nameof(names));
        }

        _level = level < 0 ? _names.Length / 2 : Math.Clamp(level, 0, _names.Length - 1);
    }

    public IReadOnlyList<string> Names => _names;

    public int Level
    {
        get => _level;
        set
        {
            var next = Math.Clamp(value, 0, _names.Length - 1);
            if (next != _level)
            {
                _level = next;
                Changed?.Invoke(next);
            }
        }
    }

    public string LevelName => _names[_level];

    /// <summary>Raised with the new level after it changes.</summary>
    public event Action<int>? Changed;

    /// <summary>One level lower; at the lowest nothing changes.</summary>
    public void DecreaseLevel(bool applyExpensiveChanges = false) => Level = _level - 1;

    /// <summary>One level higher; at the highest nothing changes.</summary>
    public void IncreaseLevel(bool applyExpensiveChanges = false) => Level = _level + 1;
}
