/*
 * Loads the catalogue, treasure chests, rules and map of a deployment from four JSON files and
 * answers lookups on them. Load reads each file through Read, builds the object and runs Validate
 * before handing it out; a missing file, malformed JSON or a broken rule ends in a ContentError
 * that names the file. The lookups by balloon id lean on one checked rule: SerialNumber equals
 * list position plus one. LoadRules reads the rules alone and skips Validate.
 */
using System.Globalization;
using System.Text.Json;

namespace Orvane.Backend.Content;

/// <summary>Catalogue, treasure chests and rules of one deployment, loaded and checked at start.</summary>
public sealed class GameContent
{
    public const string BalloonsFile = "balloons.json";
    public const string ChestsFile = "treasure-chests.json";
    public const string RulesFile = "rules.json";
    public const string MapFile = "map.json";

    public required IReadOnlyList<BalloonRecord> Balloons { get; init; }
    public required IReadOnlyList<ChestRecord> Chests { get; init; }
    public required RulesRecord Rules { get; init; }
    public required Maps.VectorMap Map { get; init; }

    IReadOnlyDictionary<int, ChestRecord>? _chestsById;
    /// <summary>
    /// Built on first use. ToDictionary throws on a repeated key, which Validate has ruled out.
    /// </summary>
    public IReadOnlyDictionary<int, ChestRecord> ChestsById => _chestsById ??= Chests.ToDictionary(c => c.SerialNumber);

    public bool TryGetBalloon(int id, out BalloonRecord balloon)
    {
        balloon = null!;
        // Ids start at 1: with 12 balloons, 1 to 12 are found at index 0 to 11. For any other id
        // the result is false and balloon stays null in spite of its type.
        if (id < 1 || id > Balloons.Count) return false;
        balloon = Balloons[id - 1];
        return true;
    }

    /// <summary>
    /// Needs an id already known to exist, as 0 or one past the count throws; the parse succeeds
    /// because Validate accepts only the four names.
    /// </summary>
    public Rarity RarityOf(int id) => Enum.Parse<Rarity>(Balloons[id - 1].Rare);

    /// <summary>
    /// A rarity absent from the rules is worth 0, since Validate does not demand an entry for each.
    /// The id must exist, as in RarityOf.
    /// </summary>
    public double PointsFor(int id) =>
        Rules.PointsByRarity.TryGetValue(Balloons[id - 1].Rare, out var p) ? p : 0;

    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "BackendContent");

    /// <summary>
    /// Member names still match by exact case: writing serialNumber would leave SerialNumber at 0,
    /// which Validate rejects.
    /// </summary>
    static readonly JsonSerializerOptions ReadOptions = new() { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static GameContent Load(string? directory)
    {
        var dir = string.IsNullOrEmpty(directory) ? DefaultDirectory : directory;
        var content = new GameContent
        {
            Balloons = Read<List<BalloonRecord>>(dir, BalloonsFile),
            Chests = Read<List<ChestRecord>>(dir, ChestsFile),
            Rules = LoadRules(dir),
            Map = Maps.VectorMap.Parse(Read<Maps.VectorMapFile>(dir, MapFile), Path.Combine(dir, MapFile)),
        };
        content.Validate();
        return content;
    }

    /// <summary>Only the rules (event name, centre, points), read as <see cref="Load"/> reads them.</summary>
    public static RulesRecord LoadRules(string? directory) =>
        Read<RulesRecord>(string.IsNullOrEmpty(directory) ? DefaultDirectory : directory, RulesFile);

    static T Read<T>(string dir, string name)
    {
        var path = Path.Combine(dir, name);
        if (!File.Exists(path)) throw new ContentError($"content file missing: {path}");
        try
        {
            using var stream = File.OpenRead(path);
            // A document holding just null deserialises to null and is reported here; a file with
            // no bytes raises JsonException and is wrapped below. I/O errors pass through
            // unchanged.
            return JsonSerializer.Deserialize<T>(stream, ReadOptions) ?? throw new ContentError($"{path}: empty document");
        }
        catch (JsonException e)
        {
            throw new ContentError($"{path}: {e.Message}");
        }
    }

    void Validate()
    {
        if (Balloons.Count == 0) throw new ContentError($"{BalloonsFile}: the catalogue is empty");
        var keys = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < Balloons.Count; i++)
        {
            var b = Balloons[i];
            var at = $"{BalloonsFile} entry {i}";
            if (b is null) throw new ContentError($"{at}: null entry");
            if (b.SerialNumber != i + 1) throw new ContentError($"{at}: SerialNumber {b.SerialNumber} must be {i + 1} (position + 1)");
            // Counts text elements, so an emoji or a letter with combining marks is one character.
            if (string.IsNullOrWhiteSpace(b.Name) || new StringInfo(b.Name).LengthInTextElements > 8)
                throw new ContentError($"{at}: Name must have 1 to 8 characters");
            // TryParse alone would let numbers such as 3 pass; comparing with the names, case
            // included, keeps them out.
            if (!Enum.TryParse<Rarity>(b.Rare, false, out _) || !Enum.GetNames<Rarity>().Contains(b.Rare))
                throw new ContentError($"{at}: Rare \"{b.Rare}\" is not N, R, SR or SSR");
            if (string.IsNullOrWhiteSpace(b.ModelKey) || !keys.Add(b.ModelKey))
                throw new ContentError($"{at}: ModelKey \"{b.ModelKey}\" is empty or repeated");
            if (b.FailedCount < 0 || b.RequireSuccessCount < 1)
                throw new ContentError($"{at}: FailedCount must be >= 0 and RequireSuccessCount >= 1");
        }
        foreach (var needed in new[] { "R", "SR", "SSR" })
            if (!Balloons.Any(b => b.Rare == needed)) throw new ContentError($"{BalloonsFile}: no {needed} balloon (alchemy needs one)");

        if (Chests.Count == 0) throw new ContentError($"{ChestsFile}: no treasure chest");
        var serials = new HashSet<int>();
        foreach (var c in Chests)
        {
            if (c is null) throw new ContentError($"{ChestsFile}: null entry");
            var at = $"{ChestsFile} chest {c.SerialNumber}";
            if (!serials.Add(c.SerialNumber)) throw new ContentError($"{at}: SerialNumber repeated");
            if (string.IsNullOrWhiteSpace(c.PlaceName)) throw new ContentError($"{at}: PlaceName is empty");
            if (!GeoValid(c.Latitude, c.Longitude)) throw new ContentError($"{at}: position out of range");
            // Written as a negated >= so that NaN, for which the comparison is false, is rejected
            // along with negative values; 0 is allowed.
            if (!(c.TriggerDistance >= 0) || !(c.SearchDistance >= 0) || !(c.LimitTime >= 0))
                throw new ContentError($"{at}: distances and LimitTime must be >= 0");
        }

        if (string.IsNullOrWhiteSpace(Rules.EventName)) throw new ContentError($"{RulesFile}: EventName is empty");
        if (Rules.Center is null || !GeoValid(Rules.Center.Latitude, Rules.Center.Longitude))
            throw new ContentError($"{RulesFile}: Center out of range");
        if (Rules.PointsByRarity is null) throw new ContentError($"{RulesFile}: PointsByRarity missing");
        foreach (var (rare, points) in Rules.PointsByRarity)
            if (!Enum.GetNames<Rarity>().Contains(rare) || !(points >= 0))
                throw new ContentError($"{RulesFile}: PointsByRarity entry \"{rare}\" invalid");
    }

    /// <summary>
    /// Bounds are inclusive and NaN fails; latitudes stop at 85, so points nearer the poles are
    /// refused.
    /// </summary>
    static bool GeoValid(double lat, double lon) => lat is >= -85 and <= 85 && lon is >= -180 and <= 180;
}
