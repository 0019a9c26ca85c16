using Velto;

namespace Orvane.App.Hunt;

/// <summary>
/// The hunt's chrome over the map, as its builders made it: the flow hides it in the camera view and
/// shows it again on the map.
/// </summary>
/// <param name="WalkHint">The arrow-key hint; null when the location does not come from walking.</param>
public sealed record HuntChrome(GameObject TopBar, GameObject Status, GameObject? WalkHint, GameObject ZoomRow)
{
    /// <summary>What shows only on the map.</summary>
    public IEnumerable<GameObject> MapOnly => WalkHint is null ? [TopBar, Status, ZoomRow] : [TopBar, Status, ZoomRow, WalkHint];
}
