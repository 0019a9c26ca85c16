using Velto;

namespace Orvane.App.Hunt;

/// <summary>Shows <see cref="shown"/> (a line saying how to fill the list) only while the list has no card.</summary>
public sealed class ShownWhenEmpty : Behaviour
{
    public BallonItemList? list;
    public GameObject? shown;

    protected override void Update()
    {
        if (list == null || shown == null) return;
        bool empty = list.ActiveCount == 0;
        if (shown.ActiveSelf != empty) shown.SetActive(empty);
    }
}
