/*
 * Sets the contracts between a control panel and the viewer, in both directions. The viewer's
 * parts are handed to the panel through the Set methods, and the panel calls them when the user
 * acts; the UpdateBy methods carry state the other way, from a part to the widgets.
 */
using Brisvale.PanoramicMapping;
using Velto;

namespace Brisvale.UIControl;

public interface IMovementController
{
    bool IsJoystickMode { get; set; }
    bool IsTouchingWall { get; }
    void ResetTransform();
}

public interface ICrossPointManager
{
    bool IsShowingCrossPoint { get; set; }
    bool IsCrossPointEnable { get; set; }
}

/// <summary>
/// Setting IsPlaying or IsVRMode is a request to the viewer, and reading them gives its current
/// state.
/// </summary>
public interface IPanoramaMedia
{
    bool IsPlaying { get; set; }
    PanoramicMediaType MediaType { get; }
    float TotalMediaTime { get; }
    float CurrentMediaTime { get; }
    bool IsVRMode { get; set; }
    bool IsVRModeEnable { get; }
    /// <summary>Seeks to a fraction (0 to 1) of the medium's length.</summary>
    void SetMediaProgress(float progress);
}

public interface ISceneLoader
{
    void BackToHome();
}

/// <summary>A media scene's control panel; it reaches the viewer only through the four interfaces.</summary>
public abstract class PanoramaMediaControlPanel : Behaviour
{
    /// <summary>
    /// Each stays null until its Set method is called, so derived panels must check before use.
    /// </summary>
    protected IMovementController? _movementControl;
    protected IPanoramaMedia? _panoramaMedia;
    protected ISceneLoader? _sceneLoader;
    protected ICrossPointManager? _crossPointManager;

    public bool IsInitiated { get; protected set; }

    public virtual void SetMovementControl(IMovementController controller) => _movementControl = controller;
    public virtual void SetPanoramaMedia(IPanoramaMedia media) => _panoramaMedia = media;
    public virtual void SetSceneLoader(ISceneLoader loader) => _sceneLoader = loader;
    /// <summary>What the home button calls (the desktop's Esc calls it too).</summary>
    public ISceneLoader? SceneLoader => _sceneLoader;
    public virtual void SetCrossPointManager(ICrossPointManager manager) => _crossPointManager = manager;
    /// <summary>
    /// An override that connects widgets should call this one too, or set IsInitiated itself; the
    /// same holds for UnregisterUIEvents.
    /// </summary>
    public virtual void InitUIEvents() => IsInitiated = true;
    public virtual void UnregisterUIEvents() => IsInitiated = false;

    public abstract void UpdateByControllerInfo(IMovementController controller);
    public abstract void UpdateByCrossPointsInfo(ICrossPointManager manager);
    public abstract void UpdateByMediaInfo(IPanoramaMedia media);
}
