using Engine;

namespace Sdk.Ads;

/// <summary>
/// What each stand-in SDK keeps for the engine runtime it is used in: its <see cref="TestAdPlayer"/>
/// and whether it was started. A new runtime (a test host) starts from nothing: a fresh player, not
/// started, and <paramref name="reset"/> forgets the rest of the SDK's state. Main thread only.
/// </summary>
public sealed class StandInNetwork(string name, Color accent, Action? reset = null)
{
    private TestAdPlayer? _player;
    private int _initializeCount;
    private bool _initialized;

    /// <summary>The stand-in of the current runtime.</summary>
    public TestAdPlayer Player
    {
        get
        {
            var runtime = Runtime.Current;
            if (_player is null || !ReferenceEquals(_player.Runtime, runtime))
            {
                _player = new TestAdPlayer(runtime, name, accent);
                _initializeCount = 0;
                _initialized = false;
                reset?.Invoke();
            }
            return _player;
        }
    }

    public bool IsInitialized
    {
        get { _ = Player; return _initialized; }
    }

    /// <summary>Start-ups asked for in this runtime.</summary>
    public int InitializeCount
    {
        get { _ = Player; return _initializeCount; }
    }

    /// <summary>Counts a start-up of the SDK in this runtime; the player to post its answer through.</summary>
    public TestAdPlayer Initialize()
    {
        var player = Player;
        _initializeCount++;
        _initialized = true;
        return player;
    }
}
