using System.Numerics;
using Brisvale.Testing;
using Velto;
using Velto.UI;

namespace Orvane.App.Viewer;

/// <summary>
/// The viewer's special-effect overlay: a few glints that twinkle and drift up for a moment when a scene's
/// medium shows, then fade out (a still screen stays still; the manager hides the group in VR or when the
/// document allows no effects).
/// </summary>
public sealed class SparkleEffect : Behaviour
{
    public const float Seconds = 4;
    public Image[] Sparkles = [];
    public PanoramaNewMgr? Mgr;
    private Vector2[] _home = [];
    private float _t = Seconds;

    public bool IsPlaying => _t < Seconds;

    protected override void Start()
    {
        _home = Sparkles.Select(s => s.RectTransform.AnchoredPosition).ToArray();
        Mgr ??= FindObjectOfType<PanoramaNewMgr>();
        if (Mgr is not null) Mgr.SceneShown += _ => Play();
    }

    public void Play() => _t = 0;

    protected override void Update()
    {
        if (_t >= Seconds || _home.Length != Sparkles.Length) return;
        _t = MathF.Min(Seconds, _t + Time.DeltaTime);
        float fade = 1 - MathF.Max(0, (_t - Seconds * 0.7f) / (Seconds * 0.3f));
        for (int i = 0; i < Sparkles.Length; i++)
        {
            float twinkle = MathF.Pow(MathF.Sin(MathF.PI * (_t * 1.4f + i * 0.37f)), 2);
            var c = Sparkles[i].Color;
            Sparkles[i].Color = new Color(c.R, c.G, c.B, _t >= Seconds ? 0 : 0.85f * twinkle * fade);
            Sparkles[i].RectTransform.AnchoredPosition = _home[i] + new Vector2(0, _t * 6);
        }
    }
}
