using System.Numerics;
using TofiAR.Platform;

namespace TofiAR.App.Lessons.Prayer;

/// <summary>
/// On "TEXTParent", beside its picker: keeps the prayer card telling the child something. After a
/// match the matched prayer stays readable with a "Benar!" mark (the prayer text itself is gone,
/// as the quiz wants) until the next card is dealt; after a wrong page the card wiggles and a soft
/// "coba lagi" bubble shows for a moment.
/// </summary>
public class PrayerCard : Script
{
    public const double WiggleSeconds = 0.8;
    public const double BubbleSeconds = 2.5;

    /// <summary>Amplitude of the wiggle, in canvas pixels, and how often it swings per second.</summary>
    private const float WigglePixels = 16;
    private const float WiggleHertz = 3.5f;

    /// <summary>The card shown in the matched prayer's place, with its "Benar!" mark.</summary>
    public SceneObject? Kartu_Benar;

    /// <summary>The label on that card that gets the matched prayer's words.</summary>
    public TextLabel? Teks_Benar;

    /// <summary>The "coba lagi" bubble, shown by scale.</summary>
    public SceneObject? Bubble_CobaLagi;

    private TextLabel? _shown;
    private RectArea? _area;
    private Vector2 _restingOffset;
    private double _wiggleFrom = double.NegativeInfinity;
    private double _bubbleUntil = double.NegativeInfinity;

    protected override void Start()
    {
        _area = GetPart<RectArea>();
        _restingOffset = _area?.Offset ?? Vector2.Zero;
        Show(Kartu_Benar, false);
        Show(Bubble_CobaLagi, false);
    }

    protected override void Update()
    {
        FollowTheShownPrayer();
        var now = Time.Time;
        Wiggle(now - _wiggleFrom);
        if (Bubble_CobaLagi != null && now >= _bubbleUntil && Bubble_CobaLagi.Transform.LocalScale != Vector3.Zero)
        {
            Show(Bubble_CobaLagi, false);
        }
    }

    /// <summary>The gentle cue of a wrong page: the card wiggles and the bubble says "coba lagi".</summary>
    public void Coba_Lagi()
    {
        var now = Time.Time;
        _wiggleFrom = now;
        _bubbleUntil = now + BubbleSeconds;
        Show(Bubble_CobaLagi, true);
    }

    /// <summary>The card for the engine's prayer scene, or null where it has none.</summary>
    public static PrayerCard? Of(Engine engine) => engine.Find(PrayerQuiz.TextParent)?.GetPart<PrayerCard>();

    private void FollowTheShownPrayer()
    {
        TextLabel? visible = null;
        foreach (var child in Transform.Children)
        {
            if (child.Object.GetPart<TextLabel>() is { Enabled: true } label && !child.Object.IsDestroyed)
            {
                visible = label;
                break;
            }
        }

        if (visible != null)
        {
            _shown = visible;
            Show(Kartu_Benar, false);
        }
        else if (_shown is { } matched && matched.Object.IsDestroyed)
        {
            // The shown prayer was matched: its words stay on the card, marked right.
            Teks_Benar?.Text = matched.Text;
            Show(Kartu_Benar, true);
            _shown = null;
        }
    }

    private void Wiggle(double since)
    {
        if (_area == null)
        {
            return;
        }

        if (since < 0 || since >= WiggleSeconds)
        {
            if (_area.Offset != _restingOffset)
            {
                _area.Offset = _restingOffset;
            }

            return;
        }

        // A swing that fades out, so it reads as a shake of the head, not an alarm.
        var fade = 1 - (float)(since / WiggleSeconds);
        var swing = MathF.Sin((float)since * WiggleHertz * 2 * MathF.PI) * WigglePixels * fade;
        _area.Offset = _restingOffset + new Vector2(swing, 0);
    }

    private static void Show(SceneObject? panel, bool shown) => panel?.Transform.LocalScale = shown ? Vector3.One : Vector3.Zero;
}
