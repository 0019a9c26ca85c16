namespace Velto;

/// <summary>One recorded point of a track; <c>Offset</c> is seconds after the first point.</summary>
public readonly record struct TrackPoint(double Offset, double Latitude, double Longitude, double Altitude);

/// <summary>Replays a recorded track at its recorded pace, then stays at its last point.</summary>
public sealed class TrackReplayProvider : ILocationProvider
{
    readonly Func<IReadOnlyList<TrackPoint>> _load;
    IReadOnlyList<TrackPoint> _points = [];
    LocationFeed? _feed;
    double _start;
    int _next;

    /// <param name="load">Reads the track when the service starts; throws with a clear message on bad input.</param>
    public TrackReplayProvider(string source, Func<IReadOnlyList<TrackPoint>> load)
    {
        Source = source;
        _load = load;
    }

    public string Source { get; }

    public void Start(LocationFeed feed, double now)
    {
        _points = _load();
        if (_points.Count == 0) throw new InvalidDataException($"{Source}: no position fixes in the track");
        _feed = feed;
        _start = now;
        _next = 0;
        Update(now);
    }

    public void Update(double now)
    {
        if (_feed == null) return;
        double elapsed = now - _start;
        int latest = -1;
        while (_next < _points.Count && _points[_next].Offset <= elapsed) latest = _next++;
        if (latest < 0) return;
        var p = _points[latest];
        _feed.Publish(p.Latitude, p.Longitude, p.Altitude);
    }

    public void Stop() => _feed = null;
}
