/*
 * Drives one entry's buttons from two facts compared every frame: whether its source is playing
 * and whether Status_Played is set. Play_Audio silences other entries only by clearing their
 * flags; each of them then stops its own source in its next Update. Load_All_Audio fills the list
 * that Play_Audio and Stop_All_Audiosource walk, one second after Start.
 */
using TofiAR.Platform;

namespace TofiAR.App.Shell;

/// <summary>One entry of a list of sound players with play, pause and replay buttons; one entry plays at a time.</summary>
public class PlayThisSound : Script
{
    private AudioSource? audioSource;
    public bool Status_Played;
    public SceneObject? Button_Play;
    public SceneObject? Button_Pause;
    public SceneObject? Button_Replay_On;
    public SceneObject? Button_Replay_Off;
    public List<SceneObject> All_Audio = [];

    protected override void Start()
    {
        audioSource = GetPart<AudioSource>();
        Button_Play!.SetActive(true);
        Button_Pause!.SetActive(false);
        StartSequence(Load_All_Audio());
    }

    protected override void Update()
    {
        var playing = audioSource!.IsPlaying;
        if (playing && Status_Played)
        {
            Button_Replay_Off!.SetActive(false);
            Button_Replay_On!.SetActive(true);
        }

        // Playing with the flag cleared is how another entry's Play_Audio asks this one to stop.
        if (playing && !Status_Played)
        {
            audioSource.Stop();
            Button_Replay_Off!.SetActive(true);
            Button_Replay_On!.SetActive(false);
        }

        // Reads the source afresh, so a stop made just above can return the buttons to idle in
        // this same pass.
        if (!audioSource.IsPlaying)
        {
            Button_Play!.SetActive(true);
            Button_Pause!.SetActive(false);
            Button_Replay_Off!.SetActive(true);
            Button_Replay_On!.SetActive(false);
            Status_Played = false;
        }
    }

    public void Play_Audio()
    {
        Button_Play!.SetActive(false);
        Button_Pause!.SetActive(true);
        foreach (var entry in All_Audio)
        {
            if (entry.GetPart<PlayThisSound>() is { Status_Played: true } other)
            {
                other.Status_Played = false;
            }
        }

        audioSource!.Play();
        // Set after the loop, because this entry can be in All_Audio too and would have its own
        // flag cleared there.
        Status_Played = true;
    }

    public void Pause_Audio()
    {
        Button_Play!.SetActive(true);
        Button_Pause!.SetActive(false);
        audioSource!.Pause();
        Status_Played = false;
    }

    public void Replay_Audio()
    {
        Button_Play!.SetActive(false);
        Button_Pause!.SetActive(true);
        // Stops the sources but leaves the flags alone; the replay relies on Status_Played already
        // being true, since Update stops a source that plays without it.
        Stop_All_Audiosource();
        audioSource!.Play();
    }

    public void Stop_All_Audiosource()
    {
        foreach (var entry in All_Audio)
        {
            entry.GetPart<AudioSource>()?.Stop();
        }
    }

    public void Stop_All_Audiosource_bool()
    {
    }

    private IEnumerator<Wait> Load_All_Audio()
    {
        yield return Wait.Seconds(1);
        All_Audio = Engine.FindAllWithTag("All_Audio");
    }
}
