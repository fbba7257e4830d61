namespace Inkline.Game;

public enum ShowResult { Failed, Skipped, Finished }

/// <summary>Callbacks of the placement ad service, on the main thread.</summary>
public interface IPlacementListener
{
    void OnPlacementReady(string placementId);
    void OnPlacementDidStart(string placementId);
    void OnPlacementDidError(string message);
    void OnPlacementDidFinish(string placementId, ShowResult result);
}

/// <summary>The placement ad service: named placements it keeps ready by itself.</summary>
public interface IPlacementAdService
{
    void AddListener(IPlacementListener listener);
    void RemoveListener(IPlacementListener listener);
    void Initialize(string gameId, bool testMode);
    bool IsReady(string placementId);
    void Show(string placementId);
}
