using Brisvale.PanoramicMapping;
using Velto;
using Velto.UI;

namespace Orvane.App.Viewer;

/// <summary>The viewer's place names: shown with "--labels", the drawer's 地名 switch or L; culled on the GPU unless "--cpu-culling".</summary>
public static class ViewerLabels
{
    public const string KERNEL_ASSET = "Shaders/UIViewCulling";
    static readonly Color On = new(1f, 0.72f, 0.25f), Off = Color.White;

    public static PanoramaLabelLayer Attach(AppSession session, ViewerWorld world, ViewerScreen screen)
    {
        var camera = world.Cam._mainCamera!;
        var layer = PanoramaLabelLayer.Build(camera, ViewerPlaces.Labels(), Kernel(), session.Options.CpuCulling);
        var toggle = screen.LabelsToggle;
        void Show(bool on)
        {
            layer.Shown = on;
            if (toggle.TargetGraphic is { } icon) icon.Color = on ? On : Off;
        }
        toggle.SetIsOnWithoutNotify(session.Options.Labels);
        Show(session.Options.Labels);
        toggle.OnValueChanged.AddListener(Show);
        layer.GameObject.AddComponent<LabelKey>().Toggle = toggle;
        return layer;
    }

    /// <summary>The culling kernel shipped among the content assets; null (the CPU test) where it is missing.</summary>
    public static ComputeShader? Kernel()
    {
        var kernel = Resources.Load<ComputeShader>(KERNEL_ASSET);
        if (kernel is null) Log.Warning($"The culling kernel {KERNEL_ASSET} is missing: labels are culled on the CPU");
        return kernel;
    }

    /// <summary>L switches the names as the drawer's switch does.</summary>
    sealed class LabelKey : Behaviour
    {
        public Toggle? Toggle;

        protected override void Update()
        {
            if (Toggle is not null && Input.GetKeyDown(KeyCode.L)) Toggle.IsOn = !Toggle.IsOn;
        }
    }
}
