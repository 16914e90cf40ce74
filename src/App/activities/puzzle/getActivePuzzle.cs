using TofiAR.Platform;

namespace TofiAR.App.Activities.Puzzle;

/// <summary>One in the puzzle scene: before the first frame shows only the letter group saved in the menu.</summary>
public class getActivePuzzle : Script
{
    public string PuzzleHuruf = "";

    /// <summary>The ten group objects in the order of <see cref="PuzzleGroups.Names"/>.</summary>
    public SceneObject[] PUZZLE = [];

    protected override void Start()
    {
        PuzzleHuruf = Engine.Settings.GetText(PuzzleGroups.SavedKey);
        StartSequence(Get_Puzzle_Active());
    }

    private IEnumerator<Wait> Get_Puzzle_Active()
    {
        foreach (var group in Engine.FindAllWithTag(PuzzleGroups.GroupTag))
        {
            group.SetActive(false);
        }

        var index = PuzzleGroups.IndexOf(PuzzleHuruf);
        if (index >= 0 && index < PUZZLE.Length)
        {
            PUZZLE[index].SetActive(true);
        }

        yield return Wait.NextFrame;
    }
}
