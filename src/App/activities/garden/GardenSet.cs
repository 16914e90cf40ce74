using System.Numerics;
using TofiAR.Platform;

namespace TofiAR.App.Activities.Garden;

/// <summary>
/// The garden walk inside an AR scene, for the book's garden page: while the scene's camera follows
/// the walker (the game camera) the garden and its controls are in and the camera shows its sky
/// instead of the camera picture; while it is the AR camera they are put away, so nothing walks
/// unseen. Coming in, the character saved now is the one shown and the camera cuts to its place
/// behind and above it, tilted down to the path; going, the camera is back at the pose the tracker
/// measures the pages from.
/// </summary>
public class GardenSet : Script
{
    /// <summary>The follow script on the scene's camera: on means the game view.</summary>
    public CameraFollow? Follow;

    public Get_GameCharacter? Pilihan;

    /// <summary>The garden, the walkers and the finish.</summary>
    public SceneObject? Taman;

    /// <summary>The canvas of the stick, the name tag and the finish button.</summary>
    public SceneObject? Kontrol;

    /// <summary>The camera's rotation in the game view.</summary>
    public Quaternion GameRotation = Quaternion.Identity;

    private Vector3 _homePosition;
    private Quaternion _homeRotation;
    private bool? _shown;

    /// <summary>Whether the game is in, as last switched.</summary>
    public bool Shown => _shown == true;

    protected override void Start()
    {
        var camera = Follow!.Transform;
        _homePosition = camera.Position;
        _homeRotation = camera.Rotation;
        Switch(Follow.Enabled);
    }

    protected override void LateUpdate()
    {
        if (Follow!.Enabled != _shown)
        {
            Switch(Follow.Enabled);
        }
    }

    private void Switch(bool game)
    {
        _shown = game;
        Taman?.SetActive(game);
        Kontrol?.SetActive(game);
        var camera = Follow!.Transform;
        if (Follow.GetPart<Camera>() is { } lens)
        {
            lens.ShowsCameraPicture = !game;
        }

        if (game)
        {
            Pilihan?.ShowChosen();
            camera.Rotation = GameRotation;
            Follow.Snap();
        }
        else
        {
            camera.Position = _homePosition;
            camera.Rotation = _homeRotation;
        }
    }
}
