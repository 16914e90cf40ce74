namespace TofiAR.App.Activities.Puzzle;

/// <summary>
/// The puzzle's ten letter groups in alphabet order. A group's index is its place in
/// <see cref="getActivePuzzle.PUZZLE"/>; its name is what the menu saves under <see cref="SavedKey"/>.
/// </summary>
public static class PuzzleGroups
{
    public const string SavedKey = "PuzzleHuruf";

    /// <summary>The scene whose menu objects save their group.</summary>
    public const string PuzzleScene = "Puzzle_Hijaiah";

    public const string GroupTag = "All_Puzzle_GameObject";

    public static readonly IReadOnlyList<string> Names =
    [
        "PUZZLE_abata",
        "PUZZLE_sajimha",
        "PUZZLE_khadalzal",
        "PUZZLE_razaisin",
        "PUZZLE_syinsaddad",
        "PUZZLE_tazaain",
        "PUZZLE_gainfaqaf",
        "PUZZLE_kaflammim",
        "PUZZLE_nunwauha",
        "PUZZLE_lamalifhamzahya",
    ];

    /// <summary>The index of a group by its exact name, or -1 for any other text.</summary>
    public static int IndexOf(string name)
    {
        for (var i = 0; i < Names.Count; i++)
        {
            if (string.Equals(Names[i], name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }
}
