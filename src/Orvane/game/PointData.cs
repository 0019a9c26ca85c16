/*
 * Fetches the chest points and hands them out through static events. Update starts UpdateAsync on
 * the scene's instance; a valid reply is stored in datas and raised through onDataUpdate, while a
 * failure raises onDataError. Callers subscribe to both before calling Update and remove their
 * handlers themselves.
 */
using System.Collections;
using Velto;
using Velto.Geo;

/// <summary>The backend's treasure-chest points, fetched on demand.</summary>
public class PointData : Behaviour
{
    /// <summary>One point of the backend's list; the last two members are the game's own.</summary>
    [Serializable]
    public class Data
    {
        public int SerialNumber;
        public string PlaceName = "";
        public double Latitude;
        public double Longitude;
        public float TriggerDistance;
        public float SearchDistance;
        public double LimitTime;
        /// <summary>
        /// Filled in by the chest search for filtering and sorting.
        /// </summary>
        [NonSerialized] public double distance;
        [NonSerialized] public Location location = new(0, 0, 0);

        public double Distance
        {
            get => distance;
            set => distance = value;
        }

        /// <summary>
        /// Refreshes and returns the same object on each call, so a caller that keeps it sees later
        /// changes.
        /// </summary>
        public Location GetLocation()
        {
            location.Latitude = Latitude;
            location.Longitude = Longitude;
            return location;
        }
    }

    sealed class Shared
    {
        public PointData? instance;
        public Action<List<Data>>? onDataUpdate;
        public Action? onDataError;
    }

    static Shared S => EngineLocal<Shared>.Current;

    public static PointData? instance
    {
        get => S.instance;
        set => S.instance = value;
    }

    public static Action<List<Data>>? onDataUpdate
    {
        get => S.onDataUpdate;
        set => S.onDataUpdate = value;
    }

    /// <summary>Fired when the request fails, so a waiting search can close its busy indicator.</summary>
    public static Action? onDataError
    {
        get => S.onDataError;
        set => S.onDataError = value;
    }

    public List<Data> datas = new();

    protected override void Awake() => instance = this;

    /// <summary>
    /// Clears the reference only if it is still this one, so a newer instance that took over stays
    /// registered.
    /// </summary>
    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>
    /// Static and hiding the base member, so it runs when called as a request.
    /// </summary>
    public static new void Update()
    {
        var p = instance;
        if (p == null)
        {
            Log.Error("PointData: no point list in this scene");
            onDataError?.Invoke();
            return;
        }
        p.StartCoroutine(p.UpdateAsync());
    }

    /// <summary>
    /// Returns the stored list itself, not a copy, or an empty list without an instance.
    /// </summary>
    public static List<Data> GetData() => instance?.datas ?? [];

    public IEnumerator UpdateAsync()
    {
        yield return GAS.Send("", GAS.SendAction.TreasureChestList, request =>
        {
            List<Data> list;
            try
            {
                // ToList sits inside the try, so an error raised only while enumerating is caught
                // as well. After bad JSON, datas keeps its earlier list.
                list = JsonRecord.FromJsonArray<Data>(request.Text ?? "").ToList();
            }
            catch (JsonRecordException e)
            {
                Log.Error("Treasure-chest list is not valid JSON: " + e.Message);
                onDataError?.Invoke();
                return;
            }
            // Stored before the event, so a handler that calls GetData already gets the new list.
            datas = list;
            onDataUpdate?.Invoke(list);
        }, _ => onDataError?.Invoke());
    }
}
