using Engine;
using Engine.Audio;

/// <summary>
/// Builds the sound objects of the scenes with the game's own clips in every slot, so a scene
/// builder only says where they go. Each clip slot gets a sound of its own.
/// </summary>
public static class GameAudio
{
    /// <summary>The background music, heard through the menus and the levels alike.</summary>
    public const string BackgroundClip = "music";

    /// <summary>Music sits under the effects.</summary>
    public const float MusicVolume = 0.6f;

    /// <summary>A level's <see cref="SoundManager"/> on an object of its own (its main source) with a
    /// child carrying the effects source, every clip slot filled.</summary>
    public static SoundManager CreateSoundManager(Transform? parent = null)
    {
        var go = new GameObject("SoundManager");
        if (parent is not null) go.Transform.SetParent(parent, false);
        var main = Source(go);
        var effects = new GameObject("Effects");
        effects.Transform.SetParent(go.Transform, false);

        var manager = go.AddComponent<SoundManager>();
        AssignClips(manager);
        manager.source = main;
        manager.sourceWEffects = Source(effects);
        return manager;
    }

    /// <summary>Fills every clip slot of <paramref name="manager"/> from <see cref="ClipLibrary"/>.</summary>
    public static void AssignClips(SoundManager manager)
    {
        manager.collectBrick = ClipLibrary.Get("pickup");
        manager.putBrick = ClipLibrary.Get("put");
        manager.collisionCar = ClipLibrary.Get("crash");
        manager.jumpFinish = ClipLibrary.Get("jump");
        manager.driftFinish = ClipLibrary.Get("drift");
        manager.collectCoin = ClipLibrary.Get("coin");
        manager.win = ClipLibrary.Get("win");
        manager.fail = ClipLibrary.Get("fail");
        manager.brickDestroy = ClipLibrary.Get("destroy");
        manager.brickNonDestroy = ClipLibrary.Get("shield");
        manager.finishBrick = ClipLibrary.Get("step");
        manager.gameInMusic = ClipLibrary.Get("gamemusic");
        var lay = new AudioClip[GameClips.LayCount];
        for (int i = 0; i < lay.Length; i++) lay[i] = GameClips.LayClip(i);
        manager.putBrickSounds = lay;
    }

    /// <summary>
    /// The menu sounds (click, new car), each on a source of its own under one root object. The
    /// first one built is kept for the run; one built in a later scene removes its component as
    /// soon as the scene has been built, leaving <c>MainMenuMusics.Instance</c> the first.
    /// </summary>
    public static MainMenuMusics CreateMenuMusic()
    {
        var go = new GameObject("MainMenuMusics");
        var click = Child(go, "Click");
        var newCar = Child(go, "NewCar");
        var musics = go.AddComponent<MainMenuMusics>();
        musics.buttonClickMusic = Source(click, ClipLibrary.Get("click"));
        musics.buyNewCar = Source(newCar, ClipLibrary.Get("newcar"));
        return musics;
    }

    /// <summary>
    /// The looping background music. Put one in every scene the game may open in: the first one
    /// plays for the whole run, and the later ones remove themselves without a sound.
    /// </summary>
    public static BackgroundMusicScript CreateBackgroundMusic()
    {
        var go = new GameObject("BackgroundMusic");
        // The marker goes first: a copy switches its object off in its creation step, before the
        // source after it could start the tune again.
        var script = go.AddComponent<BackgroundMusicScript>();
        var source = go.AddComponent<AudioSource>();
        source.Clip = ClipLibrary.Get(BackgroundClip);
        source.Loop = true;
        source.Volume = MusicVolume;
        source.PlayOnAwake = true;
        return script;
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    private static AudioSource Source(GameObject on, AudioClip? clip = null)
    {
        var s = on.AddComponent<AudioSource>();
        s.PlayOnAwake = false;
        s.Clip = clip;
        return s;
    }
}
