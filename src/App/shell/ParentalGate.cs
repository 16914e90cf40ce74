using System.Globalization;
using System.Numerics;
using System.Reflection;
using TofiAR.Platform;

namespace TofiAR.App.Shell;

/// <summary>
/// In front of every outward link: a multiplication written in words, answered on a number pad,
/// that a young child can neither read nor guess. A right answer runs the link operation that
/// asked; a wrong one closes the gate.
/// </summary>
public class ParentalGate : Script
{
    private static readonly string[] Words = ["nol", "satu", "dua", "tiga", "empat", "lima", "enam", "tujuh", "delapan", "sembilan"];

    private Random _random = new();
    private string? _operation;
    private string _typed = "";

    /// <summary>The gate's panel, shown by scale like every panel.</summary>
    public SceneObject? Panel_Gate;

    public TextLabel? Text_Pertanyaan;

    /// <summary>Shows the digits typed so far.</summary>
    public TextLabel? Text_Jawaban;

    /// <summary>The script whose operation runs once the gate is passed.</summary>
    public Script? Target;

    /// <summary>Fixes the questions (tests); 0 draws them at random.</summary>
    public int Seed;

    internal int Answer { get; private set; }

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
        var a = _random.Next(3, 10);
        var b = _random.Next(3, 10);
        Answer = a * b;
        Text_Pertanyaan!.Text = $"Untuk Ayah dan Bunda:\nberapa {Words[a]} kali {Words[b]}?";
        Show("");
        Panel_Gate!.Transform.LocalScale = Vector3.One;
    }

    /// <summary>A digit key of the pad.</summary>
    public void Tekan(int digit)
    {
        if (_operation != null && _typed.Length < 2 && digit is >= 0 and <= 9)
        {
            Show(_typed + digit.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Removes the last digit typed.</summary>
    public void Hapus() => Show(_typed.Length == 0 ? "" : _typed[..^1]);

    /// <summary>The pad's OK key: the link opens only for the right product.</summary>
    public void Kirim()
    {
        var operation = _operation;
        var passed = operation != null && int.TryParse(_typed, NumberStyles.None, CultureInfo.InvariantCulture, out var typed) && typed == Answer;
        Close();
        if (passed)
        {
            Run(operation!);
        }
    }

    public void Close()
    {
        _operation = null;
        Show("");
        Panel_Gate!.Transform.LocalScale = Vector3.Zero;
    }

    private void Show(string typed)
    {
        _typed = typed;
        if (Text_Jawaban != null)
        {
            Text_Jawaban.Text = typed.Length == 0 ? "_ _" : typed;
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
