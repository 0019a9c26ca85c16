using System.Collections;
using Velto;

public partial class GameManager
{
    /// <summary>
    /// Combines the marked balloons of <paramref name="list"/> (the bag): the record changes at once,
    /// the backend is told, and once it confirms the result list and the bag are rebuilt.
    /// </summary>
    public void Ballon_Alchemy(BallonItemList list)
    {
        var marked = list.GetSelected();
        var record = recordCache;
        // Draws first: a catalogue without a rarity a draw needs stops the alchemy before the record changes.
        List<int> ids, keep;
        try
        {
            var (draws, keepAt) = AlchemyOutcome.Plan(marked.Select(c => c.rare).ToList());
            ids = draws.Select(d => d.Min == d.Max ? GetRandomBallon(d.Min) : GetRandomBallon(d.Max, d.Min)).ToList();
            keep = keepAt.Select(i => GetRandomBallonByBallonID((int)marked[i].ballonID)).ToList();
        }
        catch (InvalidOperationException e)
        {
            Log.Error("Ballon_Alchemy: " + e.Message + "; nothing is combined");
            return;
        }

        // a card from before the record last changed (the bag not rebuilt yet) would take another balloon
        if (marked.Any(c => c.playerGetIndex >= record.collectBallonID.Count))
        {
            Log.Error("Ballon_Alchemy: the bag is older than the record; nothing is combined");
            return;
        }
        var removes = new List<int>();
        foreach (var card in marked)
        {
            int at = (int)card.playerGetIndex;
            removes.Add(record.collectBallonID[at]);
            record.collectBallonID[at] = -1;
        }
        record.collectBallonID.RemoveAll(v => v == -1);

        var result = new List<BallonItem.BallonJson>();
        foreach (var id in ids)
        {
            Own(id);
            result.Add(ballonJsons[id - 1]);
        }
        foreach (var id in keep)
        {
            Own(id);
            removes.Remove(id);
        }

        Loading(true);
        StartCoroutine(MergeAndRecover(ids, removes, () =>
        {
            Loading(false);
            alchemyResult?.UpdateItems(result);
            UpdateBag();
        }));
    }

    /// <summary>Appends a balloon to the bag and marks its kind collected.</summary>
    void Own(int id)
    {
        var record = recordCache;
        record.collectBallonID.Add(id);
        while (record.isBallonCollected.Count < id) record.isBallonCollected.Add(false);
        record.isBallonCollected[id - 1] = true;
    }

    IEnumerator MergeAndRecover(List<int> ids, List<int> removes, Action onConfirmed)
    {
        bool confirmed = false;
        yield return Merge(ids, removes, () =>
        {
            confirmed = true;
            onConfirmed();
        });
        if (!confirmed) Resynchronise();
    }

    /// <summary>
    /// After a failed or refused report the record no longer matches the backend: close the busy
    /// indicator and read the collected list again, which rebuilds the record and the bag.
    /// </summary>
    void Resynchronise()
    {
        Loading(false);
        if (token != null) StartCoroutine(GetCollected());
    }
}
