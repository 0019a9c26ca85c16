/*
 * Holds the fixed player-facing texts that GameStore, the rate limits and BackendService's error
 * guard put into the msg of a reply, the success text included.
 */
namespace Orvane.Backend.Game;

/// <summary>Texts shown to the player when a request is refused.</summary>
public static class Messages
{
    public const string Ok = "成功";
    public const string MissingUuid = "缺少裝置識別碼";
    public const string BadUuid = "裝置識別碼格式錯誤";
    public const string MissingToken = "缺少驗證碼，請重新啟動遊戲";
    public const string WrongToken = "驗證碼無效，請重新啟動遊戲";
    public const string BadQuery = "參數格式錯誤";
    public const string UnknownBalloon = "查無此熱氣球";
    public const string UnknownChest = "查無此寶箱";
    /// <summary>
    /// A format string: {0} takes the minutes, so it has to be formatted before it goes into a
    /// reply.
    /// </summary>
    public const string CoolDown = "寶箱冷卻中，請於{0}分鐘後再來";
    public const string NotOwned = "背包中沒有這些熱氣球，無法合成";
    public const string ImpossibleMerge = "合成結果不符合規則";
    public const string TooMany = "操作過於頻繁，請稍後再試";
    public const string ServerError = "伺服器忙碌中，請稍後再試";
}
