/*
 * Carries one ray hit from a collider to the caller; in a default value Collider, Transform and
 * GameObject are null.
 */
using System.Numerics;

namespace Velto;

public struct RaycastHit
{
    public Vector3 Point { get; internal set; }
    public Vector3 Normal { get; internal set; }
    public float Distance { get; internal set; }
    public Collider? Collider { get; internal set; }
    public Transform? Transform => Collider?.Transform;
    public GameObject? GameObject => Collider?.GameObject;
}
