using Engine;

namespace Game;

/// <summary>
/// The login of a player without an account service: the user id 2022, then the models the game reads under it,
/// and a new player's starting data when the saved basics have no name yet.
/// </summary>
public static class DefaultLogin
{
    /// <summary>Logs in as <see cref="GamePlayer.DefaultUserUid"/>; needs the item, career, name and global tables.</summary>
    public static void Run()
    {
        GamePlayer.UserUid = GamePlayer.DefaultUserUid;
        using (WorkProbe.Enter("settings model")) GamePlayer.GetModel<SettingModel>();
        // The tutorial guide reads its saved data here, under the same user id, once it exists.
        CommonModel common = GamePlayer.GetModel<CommonModel>()!;
        PlayerBasicData basics;
        using (WorkProbe.Enter("player basics")) basics = common.BasicData!;
        if (basics.UserName is null)
        {
            using WorkProbe.Scope probe = WorkProbe.Enter("first run data");
            basics.ApplyFirstRunData(tName.GetRandName(), SystemInfo.deviceUniqueIdentifier);
        }
    }
}
