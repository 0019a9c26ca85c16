using Velto;
using Random = Velto.Random;
using Rare = BallonItem.BallonRare;

public partial class GameManager
{
    /// <summary>A random balloon of exactly rarity <paramref name="rare"/>; its ID (model index + 1).</summary>
    public int GetRandomBallon(Rare rare) => DrawId(r => r == rare, $"rarity {rare}");

    /// <summary>A random balloon whose rarity lies from <paramref name="minRare"/> to <paramref name="maxRare"/>; its ID.</summary>
    public int GetRandomBallon(Rare maxRare, Rare minRare) => DrawId(r => r >= minRare && r <= maxRare, $"rarity {minRare} to {maxRare}");

    /// <summary>The ID of the model of the catalogue entry with 0-based index <paramref name="ballonID"/> (not random).</summary>
    public int GetRandomBallonByBallonID(int ballonID)
    {
        var entry = ballonJsons.FirstOrDefault(b => b.SerialNumber - 1 == ballonID);
        if (entry == null) throw new InvalidOperationException($"the catalogue has no balloon {ballonID + 1}");
        return ModelIndex(entry) + 1;
    }

    /// <summary>
    /// The balloon of a chest of kind <paramref name="type"/> (0 to 3): one of rarity <paramref name="type"/>
    /// or one lower, shown as the model list's selected model. Returns the drawn entry.
    /// </summary>
    public BallonItem.BallonJson DrawChestBallon(int type)
    {
        var candidates = Candidates(r => (int)r == type || (int)r == type - 1);
        if (candidates.Count == 0) throw new InvalidOperationException($"the catalogue has no balloon for a chest of kind {type}");
        var pick = candidates[Pick(candidates.Count)];
        ballonModelList?.SetSelectIndex(ModelIndex(pick));
        return pick;
    }

    int DrawId(Func<Rare, bool> test, string what)
    {
        var candidates = Candidates(test);
        // Outside the catalogue's rules (it must hold every rarity a draw asks for); say which one is missing.
        if (candidates.Count == 0) throw new InvalidOperationException($"the catalogue has no balloon of {what}");
        return ModelIndex(candidates[Pick(candidates.Count)]) + 1;
    }

    List<BallonItem.BallonJson> Candidates(Func<Rare, bool> test)
    {
        var list = new List<BallonItem.BallonJson>();
        foreach (var b in ballonJsons)
            if (TryRare(b, out var r) && test(r)) list.Add(b);
        return list;
    }

    static bool TryRare(BallonItem.BallonJson b, out Rare rare)
    {
        try
        {
            rare = BallonItem.ParseRare(b.Rare);
            return true;
        }
        catch (FormatException)
        {
            rare = default;
            return false;
        }
    }

    /// <summary>
    /// A uniform pick from the engine's generator, which is seeded once: reseeding it from its own
    /// 0–9999 output before each pick made the picks repeat every few dozen and skewed the shares.
    /// </summary>
    static int Pick(int count) => Random.Range(0, count);

    /// <summary>The model index of a catalogue entry; the catalogue position when no model list is there to ask.</summary>
    int ModelIndex(BallonItem.BallonJson entry) =>
        ballonModelList != null ? ballonModelList.FindChildrenIndexWithName(entry.ModelKey) : ballonJsons.IndexOf(entry);
}
