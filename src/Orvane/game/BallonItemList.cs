using Velto;

/// <summary>A list of balloon cards built from catalogue records.</summary>
public class BallonItemList : Behaviour
{
    public bool toogleEnable;
    public List<BallonItem> ballonItemList = new();
    public BallonItem? rootItem;

    public int ActiveCount => ballonItemList.Count;

    public List<BallonItem> Get() => ballonItemList;

    /// <summary>Empties the card list and destroys every child object at once.</summary>
    public void CleanChildren()
    {
        ballonItemList.Clear();
        while (Transform.ChildCount > 0)
            DestroyImmediate(Transform.GetChild(0).GameObject);
    }

    /// <summary>Rebuilds the cards from <paramref name="ballons"/>, sorted by rarity then ID.</summary>
    public void UpdateItems(List<BallonItem.BallonJson> ballons)
    {
        CleanChildren();
        for (int i = 0; i < ballons.Count; i++)
        {
            var b = ballons[i];
            BallonItem card;
            if (rootItem != null)
            {
                var copy = Instantiate(rootItem.GameObject, Transform);
                copy.SetActive(true);
                card = copy.GetComponent<BallonItem>()!;
            }
            else
            {
                var go = new GameObject("BallonItem", typeof(BallonItem));
                go.Transform.SetParent(Transform, false);
                card = go.GetComponent<BallonItem>()!;
            }
            card.root = this;
            card.playerGetIndex = (uint)i;
            card.ballonID = (uint)Math.Max(0, (int)b.SerialNumber - 1);
            card.itemName = b.Name;
            card.rare = Enum.TryParse<BallonItem.BallonRare>(b.Rare, false, out var r) && Enum.IsDefined(r) ? r : BallonItem.BallonRare.N;
            ballonItemList.Add(card);
        }
        SortBallon();
    }

    /// <summary>Highest rarity first, then lowest ID; equal cards keep their order.</summary>
    public void SortBallon()
    {
        var sorted = ballonItemList.OrderByDescending(c => c.rare).ThenBy(c => c.ballonID).ToList();
        ballonItemList.Clear();
        ballonItemList.AddRange(sorted);
        for (int i = 0; i < ballonItemList.Count; i++) ballonItemList[i].Transform.SetSiblingIndex(i);
    }
}
