using System.Globalization;
using Microsoft.AspNetCore.Http;

namespace Orvane.Backend.Game;

/// <summary>Strict readers for the decimal query values of the reports.</summary>
public static class QueryReader
{
    public const int MaxListLength = 300;

    // The client's header-less form appends "?method=..." even after an existing query; ignore it.
    static string? Raw(HttpRequest request, string name)
    {
        var v = request.Query[name];
        // A missing name counts 0 and a repeated one 2 or more; both are treated as absent.
        if (v.Count != 1) return null;
        var s = v[0] ?? "";
        var cut = s.IndexOf('?');
        // "12?method=x" is read as "12".
        return cut >= 0 ? s[..cut] : s;
    }

    public static bool TryInt(HttpRequest request, string name, out int value)
    {
        value = 0;
        var s = Raw(request, name);
        return s is not null && TryParse(s, out value);
    }

    public static bool TryIntList(HttpRequest request, string name, out List<int> values)
    {
        values = [];
        var s = Raw(request, name);
        if (s is null) return false;
        // An empty value is a valid empty list, but "1,,2" fails on its empty part.
        if (s.Length == 0) return true;
        var parts = s.Split(',');
        if (parts.Length > MaxListLength) return false;
        foreach (var p in parts)
        {
            if (!TryParse(p, out var v)) return false;
            // After a failure the list keeps what was parsed before it: "1,x" leaves 1.
            values.Add(v);
        }
        return true;
    }

    // digits only: the number parser would also take trailing NUL characters ("1%00")
    static bool TryParse(string s, out int v)
    {
        v = 0;
        return s.Length is > 0 and <= 10 && s.All(char.IsAsciiDigit)
            && int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out v);
    }
}
