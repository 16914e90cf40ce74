using System.Numerics;

namespace TofiAR.Platform;

public enum PaintTool
{
    Brush,
    Fill,
    Eraser,
}

/// <summary>
/// The painting kit of a coloring screen: the colour, brush size and tool the buttons chose, and
/// undo, redo, clear and save for whichever <see cref="PaintingSurface"/> is shown. The chosen
/// swatch and tool buttons stand a little larger than the rest. It sits on an object that stays
/// active, so it keeps every picture's work even while the pictures are hidden.
/// </summary>
public class PaintingTools : Script
{
    public const string SavedText = "Hore! Gambarmu sudah disimpan.";
    public const string NotSavedText = "Gambarmu belum bisa disimpan, tapi tetap aman di sini.";

    /// <summary>Seconds a message stays on the screen.</summary>
    public const double MessageSeconds = 3;

    /// <summary>Strong, clear colours a child knows by name, light enough that the lines still show over them.</summary>
    public Color[] Colors =
    [
        Rgb(0xE53935), Rgb(0xFB8C00), Rgb(0xFDD835), Rgb(0x8BC34A),
        Rgb(0x2E9E44), Rgb(0x4FC3F7), Rgb(0x1E63D6), Rgb(0x8E44C9),
        Rgb(0xF48FB1), Rgb(0x8D5A3C), Rgb(0xFFD0A6), Rgb(0x505050),
    ];

    /// <summary>Brush radii in picture pixels: small, middle, large.</summary>
    public float[] BrushSizes = [8f, 20f, 44f];

    /// <summary>One button per colour, in the order of <see cref="Colors"/>.</summary>
    public SceneObject[] Swatches = [];

    /// <summary>One button per brush size.</summary>
    public SceneObject[] SizeButtons = [];

    public SceneObject? FillButton;

    public SceneObject? EraserButton;

    /// <summary>A label for short messages (saved, not saved).</summary>
    public TextLabel? Message;

    /// <summary>How much larger the chosen button stands.</summary>
    public float ChosenScale = 1.18f;

    private readonly List<PaintingSurface> _surfaces = [];

    public int ColorIndex { get; private set; }

    public int SizeIndex { get; private set; } = 1;

    public PaintTool Tool { get; private set; } = PaintTool.Fill;

    /// <summary>The colour the tool lays down: the chosen one, white for the eraser.</summary>
    public uint ToolColor => Tool == PaintTool.Eraser ? PaintCanvas.White : PaintCanvas.Pack(Colors[ColorIndex]);

    public float BrushRadius => Tool == PaintTool.Eraser ? BrushSizes[^1] * 0.75f : BrushSizes[SizeIndex];

    /// <summary>The painting shown now: the first registered surface that is active.</summary>
    public PaintingSurface? Active => _surfaces.FirstOrDefault(s => s.Object.ActiveInHierarchy && !s.Object.IsDestroyed);

    /// <summary>While set, fingers on the pictures paint nothing (something stands in front of them).</summary>
    public bool Paused { get; set; }

    /// <summary>The coloring screen (this kit's object) is shown.</summary>
    public bool IsColoring => Swatches.Length == 0 || Swatches[0].ActiveInHierarchy;

    /// <summary>Where the last save went, if it went.</summary>
    public string? LastSaved { get; private set; }

    protected internal override void Start()
    {
        ShowChoice();
        if (Message != null)
        {
            Message.Text = "";
        }
    }

    protected internal override void Update()
    {
        foreach (var surface in _surfaces)
        {
            surface.KeepIfIdle();
        }
    }

    public void Register(PaintingSurface surface)
    {
        if (!_surfaces.Contains(surface))
        {
            _surfaces.Add(surface);
        }
    }

    public void Unregister(PaintingSurface surface) => _surfaces.Remove(surface);

    public void ChooseColor(int index)
    {
        if (index < 0 || index >= Colors.Length)
        {
            return;
        }

        ColorIndex = index;
        if (Tool == PaintTool.Eraser)
        {
            Tool = PaintTool.Brush;
        }

        ShowChoice();
    }

    public void ChooseBrush(int size)
    {
        if (size < 0 || size >= BrushSizes.Length)
        {
            return;
        }

        SizeIndex = size;
        Tool = PaintTool.Brush;
        ShowChoice();
    }

    public void ChooseFill()
    {
        Tool = PaintTool.Fill;
        ShowChoice();
    }

    public void ChooseEraser()
    {
        Tool = PaintTool.Eraser;
        ShowChoice();
    }

    public void Undo() => OnActive(c => c.Undo());

    public void Redo() => OnActive(c => c.Redo());

    public void Clear() => OnActive(c => c.Clear());

    /// <summary>Writes the shown picture, paint and lines, as a new PNG in the user's pictures folder.</summary>
    public void Save()
    {
        if (Active is not { } surface || surface.Open() is not { } canvas)
        {
            return;
        }

        try
        {
            LastSaved = surface.PaintingStore.SavePicture(surface.Name, canvas.Picture);
            Engine.Log.Info($"Coloring picture saved to {LastSaved}");
            Say(SavedText);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LastSaved = null;
            Engine.Log.Warning($"Coloring picture could not be saved in {surface.PaintingStore.PicturesFolder} ({e.Message}); the painting stays open");
            Say(NotSavedText);
        }
    }

    private void OnActive(Func<PaintCanvas, bool> change)
    {
        if (Active is { } surface && surface.Open() is { } canvas && change(canvas))
        {
            surface.Changed();
        }
    }

    private void Say(string text)
    {
        if (Message == null)
        {
            return;
        }

        StopAllSequences();
        StartSequence(ShowMessage(text));
    }

    private IEnumerator<Wait> ShowMessage(string text)
    {
        Message!.Text = text;
        yield return Wait.Seconds(MessageSeconds);
        Message.Text = "";
    }

    private void ShowChoice()
    {
        for (var i = 0; i < Swatches.Length; i++)
        {
            Mark(Swatches[i], i == ColorIndex && Tool != PaintTool.Eraser);
        }

        for (var i = 0; i < SizeButtons.Length; i++)
        {
            Mark(SizeButtons[i], i == SizeIndex && Tool == PaintTool.Brush);
        }

        Mark(FillButton, Tool == PaintTool.Fill);
        Mark(EraserButton, Tool == PaintTool.Eraser);
    }

    private static Color Rgb(uint hex) => new(((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f);

    private void Mark(SceneObject? button, bool chosen)
    {
        if (button != null)
        {
            button.Transform.LocalScale = chosen ? new Vector3(ChosenScale, ChosenScale, 1) : Vector3.One;
        }
    }
}
