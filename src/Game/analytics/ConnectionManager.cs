using System.Collections;
using Engine;
using Engine.App;

/// <summary>
/// Pauses the level behind <see cref="panelInternet"/> while the internet cannot be reached.
/// Levels check at start and every <see cref="checkSeconds"/> of real time, so the check goes
/// on behind the pause and the game resumes by itself when the connection is back.
/// </summary>
public class ConnectionManager : SingletonScript<ConnectionManager>
{
    public GameObject? panelInternet;
    public bool noConnection;
    /// <summary>Real-time seconds between checks (0: only when asked, e.g. by the panel's retry button).</summary>
    public float checkSeconds;

    protected override void Start()
    {
        if (checkSeconds > 0f) StartRoutine(Watch());
    }

    private IEnumerator Watch()
    {
        var wait = new WaitForSecondsRealtime(checkSeconds);
        while (true)
        {
            ControlConnection();
            yield return wait;
        }
    }

    public void ControlConnection()
    {
        if (Application.InternetReachability == NetworkReachability.NotReachable)
        {
            Time.TimeScale = 0f;
            panelInternet?.SetActive(true);
            noConnection = true;
        }
        else if (noConnection)
        {
            Resume();
        }
    }

    public void Resume()
    {
        Time.TimeScale = 1f;
        panelInternet?.SetActive(false);
    }
}
