using System.Numerics;
using System.Reflection;
using TofiAR.Platform;

namespace TofiAR.App;

/// <summary>
/// In front of every outward link: a multiplication written in words that a young child cannot
/// answer. A right answer runs the link operation that asked; a wrong one closes the gate.
/// </summary>
public class ParentalGate : Script
{
    private static readonly string[] Words = ["nol", "satu", "dua", "tiga", "empat", "lima", "enam", "tujuh", "delapan", "sembilan"];

    private Random _random = new();
    private string? _operation;

    /// <summary>The gate's panel, shown by scale like every panel.</summary>
    public SceneObject? Panel_Gate;

    public TextLabel? Text_Pertanyaan;

    /// <summary>The labels of the answer buttons; <see cref="Choose"/> gets the button's index.</summary>
    public List<TextLabel> Pilihan = [];

    /// <summary>The script whose operation runs once the gate is passed.</summary>
    public Script? Target;

    /// <summary>Fixes the questions (tests); 0 draws them at random.</summary>
    public int Seed;

    internal int Factor1 { get; private set; }

    internal int Factor2 { get; private set; }

    internal int RightChoice { get; private set; } = -1;

    internal bool IsOpen => _operation != null;

    protected override void Awake()
    {
        if (Seed != 0)
        {
            _random = new Random(Seed);
        }

        Panel_Gate!.Transform.LocalScale = Vector3.Zero;
    }

    /// <summary>Shows a new question; <paramref name="operation"/> is the target's operation to run after it.</summary>
    public void Ask(string operation)
    {
        _operation = operation;
        Factor1 = _random.Next(3, 10);
        Factor2 = _random.Next(3, 10);
        var product = Factor1 * Factor2;
        Text_Pertanyaan!.Text = $"Untuk Ayah dan Bunda:\nberapa {Words[Factor1]} kali {Words[Factor2]}?";
        var answers = WrongAnswers(product).Take(Math.Max(0, Pilihan.Count - 1)).Append(product).OrderBy(_ => _random.Next()).ToList();
        for (var i = 0; i < Pilihan.Count; i++)
        {
            Pilihan[i].Text = answers[i].ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        RightChoice = answers.IndexOf(product);
        Panel_Gate!.Transform.LocalScale = Vector3.One;
    }

    /// <summary>An answer button, by its index in <see cref="Pilihan"/>.</summary>
    public void Choose(int index)
    {
        var operation = _operation;
        var passed = operation != null && index == RightChoice;
        Close();
        if (passed)
        {
            Run(operation!);
        }
    }

    public void Close()
    {
        _operation = null;
        Panel_Gate!.Transform.LocalScale = Vector3.Zero;
    }

    private IEnumerable<int> WrongAnswers(int product)
    {
        var seen = new HashSet<int> { product };
        foreach (var candidate in new[] { product + Factor1, product - Factor2, product + 10, product - 1, product + Factor2 + 1, product - 10 })
        {
            if (candidate > 0 && seen.Add(candidate))
            {
                yield return candidate;
            }
        }
    }

    private void Run(string operation)
    {
        var method = Target?.GetType().GetMethod(operation, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
        if (method == null)
        {
            Log.Error($"ParentalGate on '{Object.Transform.Path}': {Target?.GetType().Name ?? "no target"} has no operation '{operation}'");
            return;
        }

        method.Invoke(Target, null);
    }
}
