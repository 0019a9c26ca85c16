using System.Numerics;
using Velto;

namespace Brisvale.Testing;

/// <summary>Drifts its object along its own axes and removes it after its life time (a rising bubble or sparkle).</summary>
public class 上升後消失 : Behaviour
{
    [SerializeField] public float _lifeTime = 10;
    [SerializeField] public Vector3 _movementPerSec;

    protected override void Start() => Destroy(GameObject, _lifeTime);

    protected override void Update()
    {
        var t = Transform;
        var d = _movementPerSec * Time.DeltaTime;
        t.LocalPosition += Vector3.Transform(d, t.LocalRotation);
    }
}
