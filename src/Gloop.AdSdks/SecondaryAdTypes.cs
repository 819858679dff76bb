/*
 * Defines the error codes and callbacks through which SecondaryAdNetwork answers its callers, with
 * one listener interface for each of initialising, loading and showing.
 */
namespace Gloop.AdSdks;

public enum SecondaryInitializationError { Unknown, InternalError, InvalidArgument }

public enum SecondaryLoadError { Unknown, NotInitialized, InternalError, NoFill }

public enum SecondaryShowError { Unknown, NotInitialized, NotReady, AlreadyShowing, InternalError }

/// <summary>How a shown placement ended.</summary>
public enum SecondaryShowCompletionState { Skipped, Completed, Unknown }

public interface ISecondaryInitializationListener
{
    void OnSecondaryInitializationComplete();
    void OnSecondaryInitializationFailed(SecondaryInitializationError error, string message);
}

/// <summary>
/// Each load report calls one of these two, after the network has updated whether the placement is
/// ready.
/// </summary>
public interface ISecondaryLoadListener
{
    void OnSecondaryAdLoaded(string placementId);
    void OnSecondaryAdFailedToLoad(string placementId, SecondaryLoadError error, string message);
}

/// <summary>
/// A refused show calls only OnSecondaryShowFailure; the other three come from the video that
/// plays.
/// </summary>
public interface ISecondaryShowListener
{
    void OnSecondaryShowFailure(string placementId, SecondaryShowError error, string message);
    void OnSecondaryShowStart(string placementId);
    void OnSecondaryShowClick(string placementId);
    void OnSecondaryShowComplete(string placementId, SecondaryShowCompletionState completionState);
}
