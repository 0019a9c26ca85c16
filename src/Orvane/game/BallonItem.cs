using Velto;

/// <summary>One balloon card (bag, handbook, alchemy result).</summary>
public class BallonItem : Behaviour
{
    public enum BallonRare
    {
        N = 0,
        R = 1,
        SR = 2,
        SSR = 3,
    }

    /// <summary>One entry of the balloon catalogue.</summary>
    [Serializable]
    public class BallonJson
    {
        public double SerialNumber;
        public string Name = "";
        public string Rare = "";
        public string ModelKey = "";
        public double FailedCount;
        public double RequireSuccessCount;
    }

    public BallonItemList? root;
    public uint playerGetIndex;
    public BallonRare rare = BallonRare.N;
    public uint ballonID;
    public string itemName = "氣球名稱最多八個字";

    /// <summary>The collected look: true when the player has this balloon.</summary>
    public bool IsCollectedLook { get; private set; }

    public void Collected(bool active) => IsCollectedLook = active;
}
