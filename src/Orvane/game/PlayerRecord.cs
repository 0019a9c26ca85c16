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
        string key = BALL_LIMIT_KEY + serialNumber.ToString(CultureInfo.InvariantCulture);
        string text = Prefs.GetString(key, "0");
        if (TryParseTime(text, out var v)) return v;
        Log.Warning($"{key}: \"{text}\" is not a time; no cool-down is kept for this chest");
        return 0;
    }

    /// <summary>
    /// Stores the Unix time of a catch at a chest. Written in the invariant form: a time written under
    /// a decimal comma and read after a change of the device's number format would otherwise read as
    /// another number (or none), and the chest's cool-down would be lost.
    /// </summary>
    public static void SetBallLimitTime(int serialNumber, double unixSeconds)
    {
        Prefs.SetString(BALL_LIMIT_KEY + serialNumber.ToString(CultureInfo.InvariantCulture), unixSeconds.ToString("R", CultureInfo.InvariantCulture));
    }

    /// <summary>Reads the invariant form, else the device's current form, else a lone decimal comma.</summary>
    static bool TryParseTime(string text, out double value)
    {
        const NumberStyles style = NumberStyles.Float;
        if (double.TryParse(text, style, CultureInfo.InvariantCulture, out value)) return true;
        if (double.TryParse(text, style, CultureInfo.CurrentCulture, out value)) return true;
        return text.Count(c => c == ',') == 1 && !text.Contains('.')
            && double.TryParse(text.Replace(',', '.'), style, CultureInfo.InvariantCulture, out value);
    }
}
