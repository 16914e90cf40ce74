using System.Diagnostics;
using OpenCvSharp;
using TofiAR.Vision.Cameras;

namespace TofiAR.Desktop;

/// <summary>
/// Films with one camera source on its own thread ("camera") at the source's pace. The source is
/// read outside any lock the frame loop takes; each picture is converted into a free buffer of a
/// pool of three and handed over as the newest by swapping references, so the frame loop never
/// waits on a webcam or on the virtual camera's rendering, and a steady capture allocates nothing.
/// The capture thread also hands each picture to <see cref="Picture"/> (the tracker's worker).
/// </summary>
internal sealed class CameraCapture : IDisposable
{
    private readonly Thread _thread;
    private readonly object _handover = new();
    private readonly Action<Mat, double>? _picture;
    private FrameBuffer _writing;
    private FrameBuffer _newest;
    private FrameBuffer _reading;
    private bool _fresh;
    private long _sequence;
    private volatile bool _stopping;

    /// <param name="source">The camera; the capture owns it and disposes it on its own thread when it ends.</param>
    /// <param name="picture">Called on the capture thread with each BGR picture and its capture time in seconds.</param>
    public CameraCapture(ICameraSource source, Action<Mat, double>? picture = null)
    {
        Source = source;
        _picture = picture;
        var size = source.FrameSize;
        _writing = new FrameBuffer(size);
        _newest = new FrameBuffer(size);
        _reading = new FrameBuffer(size);
        _thread = new Thread(Capture) { IsBackground = true, Name = "camera" };
        _thread.Start();
    }

    public ICameraSource Source { get; }

    /// <summary>
    /// The newest picture, or null before the first; it stays as it is until this is read twice more.
    /// Takes only the hand-over lock, which the capture thread holds for a swap of references.
    /// </summary>
    public CameraFrame? Latest
    {
        get
        {
            lock (_handover)
            {
                if (_fresh)
                {
                    (_reading, _newest) = (_newest, _reading);
                    _fresh = false;
                }

                return _reading.Frame;
            }
        }
    }

    private void Capture()
    {
        var source = Source;
        try
        {
            var period = TimeSpan.FromSeconds(1.0 / Math.Max(1, source.FramesPerSecond));
            using var bgr = new Mat();
            var clock = Stopwatch.StartNew();
            var next = TimeSpan.Zero;
            while (!_stopping)
            {
                if (!source.Read(bgr) || bgr.Empty())
                {
                    Thread.Sleep(20);
                    continue;
                }

                var buffer = _writing;
                if (!buffer.Fits(bgr))
                {
                    // A source that changed its size mid-stream: this one buffer is made again.
                    buffer.Dispose();
                    buffer = _writing = new FrameBuffer(bgr.Size());
                }

                Cv2.CvtColor(bgr, buffer.Rgb, ColorConversionCodes.BGR2RGB);
                _picture?.Invoke(bgr, clock.Elapsed.TotalSeconds);
                lock (_handover)
                {
                    buffer.Frame = new CameraFrame(buffer.Width, buffer.Height, buffer.Pixels, ++_sequence);
                    (_writing, _newest) = (_newest, buffer);
                    _fresh = true;
                }

                next += period;
                var wait = next - clock.Elapsed;
                if (wait > TimeSpan.Zero)
                {
                    Thread.Sleep(wait);
                }
                else
                {
                    next = clock.Elapsed;
                }
            }
        }
        finally
        {
            source.Dispose();
        }
    }

    /// <summary>True once the thread has ended.</summary>
    public bool Ended => !_thread.IsAlive;

    /// <summary>Asks the thread to end and returns at once; it lets go of the source when it ends.</summary>
    public void Stop() => _stopping = true;

    public void Dispose()
    {
        Stop();
        if (_thread.Join(TimeSpan.FromSeconds(2)))
        {
            _writing.Dispose();
            _newest.Dispose();
            _reading.Dispose();
        }
    }

    /// <summary>One RGB picture's pixels, pinned once so OpenCV writes straight into them.</summary>
    private sealed class FrameBuffer : IDisposable
    {
        public FrameBuffer(Size size)
        {
            Width = size.Width;
            Height = size.Height;
            Pixels = GC.AllocateArray<byte>(Width * Height * 3, pinned: true);
            unsafe
            {
                fixed (byte* p = Pixels)
                {
                    Rgb = Mat.FromPixelData(Height, Width, MatType.CV_8UC3, (nint)p);
                }
            }
        }

        public int Width { get; }

        public int Height { get; }

        public byte[] Pixels { get; }

        /// <summary>A header over <see cref="Pixels"/>.</summary>
        public Mat Rgb { get; }

        public CameraFrame? Frame { get; set; }

        public bool Fits(Mat bgr) => bgr.Cols == Width && bgr.Rows == Height;

        public void Dispose() => Rgb.Dispose();
    }
}
