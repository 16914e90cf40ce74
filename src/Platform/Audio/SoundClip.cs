namespace TofiAR.Platform;

/// <summary>A sound the content library knows: its name, the file that holds it and its length in seconds.</summary>
public sealed record SoundClip(string Name, string File, double Length);
