/*
 * Publishes its position once, inside Start, so the service is Running before its own Start
 * returns; later frames have nothing left to report.
 */
namespace Velto;

/// <summary>Stays at one position.</summary>
public sealed class FixedLocationProvider : ILocationProvider
{
    public FixedLocationProvider(double latitude, double longitude)
    {
        Latitude = latitude;
        Longitude = longitude;
    }

    public double Latitude { get; }
    public double Longitude { get; }

    public void Start(LocationFeed feed, double now) => feed.Publish(Latitude, Longitude);
    public void Update(double now) { }
    public void Stop() { }
}
