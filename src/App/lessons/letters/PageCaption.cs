using System.Numerics;
using TofiAR.Platform;

namespace TofiAR.App.Lessons.Letters;

/// <summary>
/// On a page target: while its page is the one tracked last, the scene's caption under the model
/// names what the page teaches (its letter group or its movement); it goes when the page goes.
/// </summary>
public class PageCaption : Script
{
    public string Teks = "";
    public TextLabel? Label_Keterangan;

    private ImageTargetBase? _page;

    protected override void Start() => _page = GetPart<ImageTargetBase>();

    protected override void Update()
    {
        if (_page == null || Label_Keterangan == null)
        {
            return;
        }

        var current = _page.IsTracked && Engine.Tracker.LastFound == _page;
        var showsMine = Label_Keterangan.Text == Teks && Label_Keterangan.Transform.LocalScale != Vector3.Zero;
        if (current && !showsMine)
        {
            Label_Keterangan.Text = Teks;
            Label_Keterangan.Transform.LocalScale = Vector3.One;
        }
        else if (!current && showsMine)
        {
            Label_Keterangan.Transform.LocalScale = Vector3.Zero;
        }
    }
}
