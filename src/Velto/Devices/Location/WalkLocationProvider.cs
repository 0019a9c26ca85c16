using System.Numerics;
using Velto.Geo;

namespace Velto;

/// <summary>
/// A simulated walker: starts at a point and moves with the direction the input gives
/// (x east, y north, each −1..1) at walking speed; a boost multiplies the speed.
/// </summary>
public sealed class WalkLocationProvider : ILocationProvider
{
    public const double WalkingSpeed = 1.4;

    readonly Func<Vector2> _direction;
    readonly Func<bool> _boost;
    LocationFeed? _feed;
    double _last;

    public WalkLocationProvider(double latitude, double longitude, Func<Vector2> direction, Func<bool>? boost = null)
    {
        Latitude = latitude;
        Longitude = longitude;
        _direction = direction;
        _boost = boost ?? (() => false);
    }

    public double Latitude { get; private set; }
    public double Longitude { get; private set; }

    /// <summary>Speed multiplier while the boost is held.</summary>
    public double BoostFactor { get; set; } = 10;

    public void Start(LocationFeed feed, double now)
    {
        _feed = feed;
        _last = now;
        feed.Publish(Latitude, Longitude);
    }

    public void Update(double now)
    {
        if (_feed == null) return;
        double dt = Math.Clamp(now - _last, 0, 0.5);
        _last = now;
        var d = _direction();
        if (d.LengthSquared() > 1) d = Vector2.Normalize(d);
        if (d != Vector2.Zero && dt > 0)
        {
            double metres = WalkingSpeed * (_boost() ? BoostFactor : 1) * dt;
            (Latitude, Longitude) = Wgs84.Offset(Latitude, Longitude, d.X * metres, d.Y * metres);
        }
        _feed.Publish(Latitude, Longitude);
    }

    public void Stop() => _feed = null;

    /// <summary>Puts the walker somewhere else at once (scripted input, demos); it goes on walking from there.</summary>
    public void MoveTo(double latitude, double longitude)
    {
        Latitude = latitude;
        Longitude = longitude;
        _feed?.Publish(Latitude, Longitude);
    }

    /// <summary>The arrow keys of the current engine's input as a direction (x east, y north).</summary>
    public static Vector2 ArrowKeys() => new(
        (Input.GetKey(KeyCode.RightArrow) ? 1 : 0) - (Input.GetKey(KeyCode.LeftArrow) ? 1 : 0),
        (Input.GetKey(KeyCode.UpArrow) ? 1 : 0) - (Input.GetKey(KeyCode.DownArrow) ? 1 : 0));

    /// <summary>Either Shift key held.</summary>
    public static bool ShiftHeld() => Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
}
