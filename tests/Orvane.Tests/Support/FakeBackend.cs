/*
 * Answers the hunt's backend calls over a loopback server, from a table of functions keyed by
 * path. The server looks the path up again for each request, so a test can replace a route at any
 * time before the call it concerns, and then read Requests or Paths to see what was sent.
 */
namespace Orvane.Tests.Support;

/// <summary>Canned backend replies by path; a test replaces the ones it is about.</summary>
public sealed class FakeBackend : IDisposable
{
    public readonly Dictionary<string, Func<RecordedRequest, (int, string)>> Routes = new()
    {
        ["/token"] = _ => (200, """{"success":true,"msg":"","token":"tok-1"}"""),
        ["/handbook"] = _ => (200, Catalogue(5)),
        ["/collected"] = _ => (200, """{"success":true,"msg":"","data":[{"serialNumber":4,"totalCount":2.9},{"serialNumber":5,"totalCount":0}]}"""),
        ["/collect"] = _ => (200, """{"success":true,"msg":"","data":{"totalCount":3,"addPoint":true,"point":30}}"""),
        ["/merge"] = _ => (200, """{"success":true,"msg":""}"""),
        ["/chests"] = _ => (200, "[]"),
    };

    public FakeBackend()
    {
        // The query string isn't part of the key, and a path without a route gets a 404 with an
        // empty object.
        Server = new LoopbackHttpServer(r => Routes.TryGetValue(r.Path, out var f) ? f(r) : (404, "{}"));
    }

    public LoopbackHttpServer Server { get; }

    public RecordedRequest[] Requests => Server.Requests;

    public string[] Paths => Server.Requests.Select(r => r.Path).ToArray();

    public static string Catalogue(int count)
    {
        string[] rares = ["N", "R", "SR", "SSR"];
        // IDs start at 1, so rarity starts at R: 1 is R, 2 SR, 3 SSR, 4 N, and 5 is R again. A
        // count of 0 gives an empty array.
        return "[" + string.Join(",", Enumerable.Range(1, count).Select(i =>
            $$"""{"SerialNumber":{{i}},"Name":"氣球{{i}}","Rare":"{{rares[i % 4]}}","ModelKey":"Balloon_{{i}}","FailedCount":3,"RequireSuccessCount":2}""")) + "]";
    }

    public void Dispose() => Server.Dispose();
}
