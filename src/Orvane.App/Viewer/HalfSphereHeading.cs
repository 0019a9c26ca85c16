using Brisvale.PanoramicMapping;
using Velto;

namespace Orvane.App.Viewer;

/// <summary>
/// A medium spread over part of the sphere (a 180° photo or video, chosen on the menu page or by a QR code)
/// has nothing behind it: the view turns only as far as the medium reaches, its edge stopping at the medium's.
/// </summary>
public sealed class HalfSphereHeading : Behaviour
{
    public CamController? Cam;
    public SphereRender? Sphere;

    public static HalfSphereHeading Attach(GameObject on, CamController cam, SphereRender? sphere)
    {
        var h = on.AddComponent<HalfSphereHeading>();
        h.Cam = cam;
        h.Sphere = sphere;
        return h;
    }

    protected override void Start()
    {
        // The same share the sphere's renderer spreads the medium over.
        float share = SelectPage.Instance?.ViewRange ?? 1;
        if (Cam is not null && share < 1) Cam.LimitHeading(Sphere?.Transform.LocalEulerAngles.Y ?? 0, 360 * share);
    }
}
