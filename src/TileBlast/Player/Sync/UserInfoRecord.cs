/*
 * Adapts a UserInfoModel to the interface UserInfoSync works through, and lets callers holding the
 * model start synchronisation operations on it directly. Calls from the synchronisation go through
 * the wrapper to the model; the extension methods go the other way, from the model to the current
 * UserInfoSync. That direction needs SyncModels.Provide to have run and the model to have been
 * created through the registry.
 */
using Newtonsoft.Json.Linq;

namespace TileBlast.Player.Sync;

/// <summary>The player record as the synchronisation sees it.</summary>
public sealed class UserInfoRecord(UserInfoModel model) : ISyncRecord
{
    public UserInfoModel Model { get; } = model ?? throw new ArgumentNullException(nameof(model));

    public JObject? Tree
    {
        // Null when the data is not a JSON object, which callers treat as no record.
        get => Model.data as JObject;
        set => Model.data = value;
    }

    public void Save() => Model.Save();
    public void SaveAndAnnounce() => Model.Save(true);
    public void Reload() => Model.Init();
    public void ResetData() => Model.ResetData();

    public void FixDataForOldPlayer()
    {
        // Writes only when the model's repair returns true.
        if (Model.FixDataForOldPlayer()) Model.Save();
    }
}

/// <summary>The synchronisation's operations on the player record itself.</summary>
public static class UserInfoSyncExtensions
{
    /// <summary>
    /// Compares by reference, so a second model with equal content throws instead of changing the
    /// attached record.
    /// </summary>
    private static UserInfoSync Sync(UserInfoModel record) =>
        UserInfoSync.Current is { } s && s.Record is UserInfoRecord r && ReferenceEquals(r.Model, record)
            ? s
            : throw new InvalidOperationException("the player record is not under synchronisation (SyncModels.Provide)");

    public static void SyncLocalDataToServer(this UserInfoModel record) => Sync(record).SyncLocalDataToServer();
    public static void LogoutToSyncData(this UserInfoModel record, Action? succ, Action? fail) => Sync(record).LogoutToSyncData(succ, fail);
    public static int AddPlayTimesPerLevel(this UserInfoModel record, bool isAdd) => Sync(record).AddPlayTimesPerLevel(isAdd);
    /// <summary>
    /// Counts only while playTimes is exactly 1, so call it before AddPlayTimesPerLevel(false) sets
    /// that to 0.
    /// </summary>
    public static void TryAddGoldMedalCount(this UserInfoModel record) => Sync(record).TryAddGoldMedalCount();
    public static void ResetMedalMatchData(this UserInfoModel record, string sn) => Sync(record).ResetMedalMatchData(sn);
    public static void SetUpdateRewardStatus(this UserInfoModel record, Framework.VmConst.UpdateRewardStatus status) => Sync(record).SetUpdateRewardStatus(status);
    public static void UpdateRewardToServer(this UserInfoModel record) => Sync(record).UpdateRewardToServer();
    public static void OnLoadBackUserData(this UserInfoModel record) => Sync(record).OnLoadBackUserData();
}
