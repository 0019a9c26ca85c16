using System.Numerics;
using Brisvale.Testing;
using Orvane.App.Viewer;
using Orvane.App.Viewer.EventGround;
using Velto;

namespace Orvane.App.Tests.Viewer;

public sealed class EventTourTests : IDisposable
{
    readonly Engine _engine = Engine.Create(EngineOptions.ForTests());

    public void Dispose() => _engine.Dispose();

    static float Wrap(float a) => (a % 360 + 540) % 360 - 180;

    [Fact]
    public void Every_place_stands_on_the_event_ground_where_the_map_names_it()
    {
        var map = GroundMap.Load();
        Assert.NotNull(map);
        foreach (var place in GroundPlaces.All)
        {
            var at = GroundPlaces.Where(place, map);
            Assert.InRange(at.X, -1400, 1400);
            Assert.InRange(at.Y, -800, 400);
            if (place.Label.Length > 0) Assert.True(map!.Labels.ContainsKey(place.Label), place.Label);
        }
    }

    // The pictures all face north, so a point from A to B and the one back from B to A stand opposite,
    // and a point stands at the bearing of the place it leads to.
    [Fact]
    public void Cross_points_stand_toward_the_places_they_lead_to()
    {
        var doc = JsonRecord.FromJson<JsonDataFor360Plus>(SampleTour.EventTour(_engine))!;
        Assert.Equal(GroundPlaces.All.Length, doc.MediaNodes.Count);
        var map = GroundMap.Load();
        var at = GroundPlaces.All.Select(p => GroundPlaces.Where(p, map)).ToArray();
        foreach (var (a, b) in SampleTour.EventLinks)
        {
            var ab = doc.MediaNodes[a].Connections.Single(c => c.Index == b);
            var ba = doc.MediaNodes[b].Connections.Single(c => c.Index == a);
            Assert.InRange(MathF.Abs(Wrap(ab.Angle - ba.Angle)), 179, 181);
            var d = at[b] - at[a];
            Assert.InRange(Wrap(ab.Angle - MathF.Atan2(d.X, d.Y) * 180 / MathF.PI), -0.5f, 0.5f);
        }
        // Walking from the launch field to the visitor centre goes north (ahead at the start view).
        Assert.InRange(doc.MediaNodes[0].Connections.Single(c => c.Index == 1).Angle, -15, 15);
    }
}
