namespace Sdk.AdsB;

public enum InitializationError { Unknown, InvalidArgument, InternalError }
public enum LoadError { NoFill, InitializeFailed, Internal, InvalidArgument }
public enum ShowError { NotReady, NotInitialized, AlreadyShowing, InvalidArgument }
/// <summary>How a show ended: watched to the end, skipped (closed early), or not known.</summary>
public enum ShowCompletionState { Completed, Skipped, Unknown }

/// <summary>Told how the start-up went (on the main thread).</summary>
public interface IInitializationListener
{
    void OnInitializationComplete();
    void OnInitializationFailed(InitializationError error, string message);
}

/// <summary>Told how a load went (on the main thread).</summary>
public interface ILoadListener
{
    void OnAdLoaded(string placementId);
    void OnAdFailedToLoad(string placementId, LoadError error, string message);
}

/// <summary>Told what a show did (on the main thread, once the world runs again).</summary>
public interface IShowListener
{
    void OnShowFailure(string placementId, ShowError error, string message);
    void OnShowStart(string placementId);
    void OnShowClick(string placementId);
    void OnShowComplete(string placementId, ShowCompletionState state);
}
