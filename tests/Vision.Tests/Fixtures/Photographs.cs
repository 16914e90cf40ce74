using OpenCvSharp;

namespace TofiAR.Vision.Tests.Fixtures;

/// <summary>
/// Real photographs with no page of the book in them: rooms, buildings, fruit, animals, a footballer,
/// paintings, text and other printed matter. They come with OpenCV's sample data, which the set-up
/// installs (Debian's opencv-doc), and serve as backgrounds and as frames where nothing may be found.
/// </summary>
public static class Photographs
{
    public const string Folder = "/usr/share/doc/opencv-doc/examples/data";

    /// <summary>Scenes, faces, text and printed matter.</summary>
    public static readonly string[] Names =
    [
        "aero1.jpg", "aero3.jpg", "aloeL.jpg", "apple.jpg", "baboon.jpg", "basketball1.png", "board.jpg",
        "building.jpg", "butterfly.jpg", "fruits.jpg", "graf1.png", "home.jpg", "imageTextN.png", "leuvenA.jpg",
        "leuvenB.jpg", "left01.jpg", "messi5.jpg", "notes.png", "orange.jpg", "pic2.png", "rubberwhale1.png",
        "smarties.png", "squirrel_cls.jpg", "starry_night.jpg", "stuff.jpg", "sudoku.png", "text_defocus.jpg",
        "text_motion.jpg", "ela_original.jpg", "licenseplate_motion.jpg",
    ];

    /// <summary>A textured box by itself, and a photograph of it half hidden among other packets.</summary>
    public const string Box = "box.png";

    public const string BoxInScene = "box_in_scene.png";

    public static string PathOf(string name) => Path.Combine(Folder, name);

    /// <summary>Every photograph, in colour; fails with the package to install when they are missing.</summary>
    public static List<Mat> LoadAll() => [.. Names.Select(Load)];

    public static Mat Load(string name)
    {
        var path = PathOf(name);
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"photograph {path} is missing: install Debian's opencv-doc (tools/setup.sh does)", path);
        }
        return Cv2.ImRead(path, ImreadModes.Color);
    }
}
