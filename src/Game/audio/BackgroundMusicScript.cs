using Engine;

/// <summary>
/// Marks the object that carries the looping background music. The first one met lives for the
/// whole run, so the music plays on through every scene change; a copy in a later scene (every
/// menu holds one, so the music is there whichever scene the game opens in) removes its object.
/// </summary>
public sealed class BackgroundMusicScript : Component
{
    /// <summary>The music object that is kept; null until the first one is created.</summary>
    public static BackgroundMusicScript? bgInstance;

    private static Runtime? bgRuntime;

    protected override void Awake()
    {
        // A kept instance from an earlier run of the engine (tests start a fresh one per host) is
        // not in this one, although nothing ever destroyed it.
        var kept = bgInstance;
        if (kept is not null && kept != this && Alive(kept) && ReferenceEquals(bgRuntime, Runtime.Current))
        {
            // Switched off first, so the copy's music source never starts (it would restart the
            // tune over the one already playing for the frame until the object goes).
            GameObject.SetActive(false);
            Destroy(GameObject);
            return;
        }
        bgInstance = this;
        bgRuntime = Runtime.Current;
        DontDestroyOnLoad(GameObject);
    }
}
