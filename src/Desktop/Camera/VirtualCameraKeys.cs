using System.Collections.Concurrent;
using OpenCvSharp;
using TofiAR.Platform;
using TofiAR.Vision.Cameras;

namespace TofiAR.Desktop;

/// <summary>
/// The virtual camera as the capture thread films with it: what the frame loop asks of it (another
/// page, out of view, closer, the torch) is queued and done on the capture thread just before the
/// next picture, so neither side waits for the other.
/// </summary>
internal sealed class SteeredVirtualCamera(VirtualCamera camera) : ICameraSource
{
    private readonly ConcurrentQueue<Action<VirtualCamera>> _asked = new();

    /// <summary>The pages it films, in the order Page Up and Page Down walk them.</summary>
    public IReadOnlyList<string> PageNames { get; } = camera.PageNames;

    public string Name => camera.Name;

    public Size FrameSize => camera.FrameSize;

    public double FramesPerSecond => camera.FramesPerSecond;

    public bool Torch
    {
        get => camera.Torch;
        set => Ask(c => c.Torch = value);
    }

    /// <summary>Called on the frame loop.</summary>
    public void Ask(Action<VirtualCamera> change) => _asked.Enqueue(change);

    public bool Read(Mat frame)
    {
        while (_asked.TryDequeue(out var change))
        {
            change(camera);
        }

        return camera.Read(frame);
    }

    public void Dispose() => camera.Dispose();
}

/// <summary>
/// The keys that steer the virtual camera on the frame loop: Page Up / Page Down or the number keys
/// choose the page, H takes it out of view and back, B opens the book on the next page beside it, the
/// mouse wheel brings it closer; the pages of
/// <c>--page</c> are shown first (or in turn, a demo tour), and the torch follows the tracker's.
/// </summary>
internal sealed class VirtualCameraKeys(Engine engine, HostOptions options)
{
    private SteeredVirtualCamera? _camera;
    private bool _torch;

    /// <summary>A new camera for new pages: the command line's pages are shown on it first.</summary>
    public void Steer(SteeredVirtualCamera camera)
    {
        _camera = camera;
        _torch = false;
        var wanted = options.Pages.Where(p => camera.PageNames.Contains(p)).ToList();
        if (options.Pages.Except(wanted).ToList() is { Count: > 0 } unknown)
        {
            engine.Log.Warning($"--page: scene {engine.ActiveScene.Name} has no page {string.Join(", ", unknown)}; its pages are {string.Join(", ", camera.PageNames)}");
        }

        if (options.OpenBook)
        {
            camera.Ask(c => c.OpenBook = true);
        }

        var seconds = options.PageSeconds ?? 6;
        if (wanted.Count > 1 || (options.PageSeconds != null && wanted.Count > 0))
        {
            camera.Ask(c => c.StartTour(wanted, seconds));
        }
        else if (wanted.Count == 1)
        {
            camera.Ask(c => c.SelectPage(wanted[0]));
        }
    }

    public void Step()
    {
        if (_camera is not { } camera)
        {
            return;
        }

        var input = engine.Input;
        if (input.GetKeyDown(Key.PageDown))
        {
            camera.Ask(c =>
            {
                c.StopTour();
                c.NextPage();
            });
        }

        if (input.GetKeyDown(Key.PageUp))
        {
            camera.Ask(c =>
            {
                c.StopTour();
                c.PreviousPage();
            });
        }

        if (input.GetKeyDown(Key.H))
        {
            camera.Ask(c => c.PageHidden = !c.PageHidden);
        }

        if (input.GetKeyDown(Key.B))
        {
            camera.Ask(c => c.OpenBook = !c.OpenBook);
        }

        for (var d = 1; d <= 9 && d <= camera.PageNames.Count; d++)
        {
            if (input.GetKeyDown(Key.Digit0 + d))
            {
                var index = d - 1;
                camera.Ask(c =>
                {
                    c.StopTour();
                    c.SelectPage(index);
                });
            }
        }

        var wheel = input.GetAxis(Platform.Input.ScrollWheelAxis);
        if (wheel != 0)
        {
            camera.Ask(c => c.Zoom(wheel));
        }

        if (engine.Tracker.TorchOn != _torch)
        {
            _torch = engine.Tracker.TorchOn;
            camera.Torch = _torch;
        }
    }
}
