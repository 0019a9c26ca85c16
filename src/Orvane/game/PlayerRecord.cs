using System.Globalization;
using Velto;

public partial class GameManager
{
    /// <summary>What the player owns: one ID per bag balloon, one flag per catalogue entry.</summary>
    [Serializable]
    public class PlayerRecord
    {
        public List<int> collectBallonID = new();
        public List<bool> isBallonCollected = new();

        /// <summary>Makes an empty record for the live manager and sizes it when the catalogue first arrives.</summary>
        public static void Init()
        {
            var record = new PlayerRecord();
            gm.recordCache = record;
            Action? sizing = null;
            sizing = () =>
            {
                gm.onHandBookUpdate -= sizing;
                record.SizeTo(gm.ballonJsons.Count);
                gm.UpdateBag();
            };
            gm.onHandBookUpdate += sizing;
        }

        /// <summary>Writes the record's JSON form under <see cref="PLAYER_RECORD_KEY"/>.</summary>
        public static void Save(PlayerRecord recordCache)
        {
            Prefs.SetString(PLAYER_RECORD_KEY, JsonRecord.ToJson(recordCache));
        }

        /// <summary>Gives <see cref="isBallonCollected"/> exactly <paramref name="count"/> entries, keeping the first flags.</summary>
        public void SizeTo(int count)
        {
            var copy = new List<bool>(isBallonCollected);
            isBallonCollected = Enumerable.Repeat(false, count).ToList();
            for (int i = 0; i < copy.Count && i < count; i++) isBallonCollected[i] = copy[i];
        }
    }

    /// <summary>Seconds since 1970-01-01 UTC; a local or unspecified time is first converted to UTC.</summary>
    public static double DateTimeToUnixTimestamp(DateTime dateTime)
    {
        var utc = dateTime.Kind == DateTimeKind.Utc ? dateTime : TimeZoneInfo.ConvertTimeToUtc(dateTime, TimeZoneInfo.Local);
        return (utc - DateTime.UnixEpoch).TotalSeconds;
    }

    // Catch times are text in the device's current number format, as they have always been stored: reading
    // them invariantly would misread what a decimal-comma device already wrote. A time stored under another
    // format than today's does not parse and reads as 0 (no cool-down) instead of failing the listing.

    /// <summary>The Unix time of the last catch at a chest; 0 when none is stored.</summary>
    public static double GetBallLimitTime(int serialNumber)
    {
        string text = Prefs.GetString(BALL_LIMIT_KEY + serialNumber.ToString(CultureInfo.InvariantCulture), "0");
        return double.TryParse(text, NumberStyles.Float, CultureInfo.CurrentCulture, out var v) ? v : 0;
    }

    /// <summary>Stores the Unix time of a catch at a chest, in the current number format.</summary>
    public static void SetBallLimitTime(int serialNumber, double unixSeconds)
    {
        Prefs.SetString(BALL_LIMIT_KEY + serialNumber.ToString(CultureInfo.InvariantCulture), unixSeconds.ToString(CultureInfo.CurrentCulture));
    }
}
