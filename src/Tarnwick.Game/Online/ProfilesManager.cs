using Tarnwick.Data;
using Tarnwick.Engine;

namespace Tarnwick.Online;

/// <summary>
/// The player profile kept inside the saved game: its identity on the ranking, the avatar picture, the
/// field features' records. Uploads go to the ranking gateway once one is configured.
/// </summary>
public static class ProfilesManager
{
    private static bool initialized;

    static ProfilesManager() => StaticState.Register(() => initialized = false);

    public static DataProfile Profile => SaveGameController.instance.GetDataProfile();

    /// <summary>Makes sure the profile has a client identifier for the ranking.</summary>
    public static void Initialize()
    {
        if (initialized)
            return;
        initialized = true;
        var user = Profile.DataUser;
        if (string.IsNullOrEmpty(user.cid))
        {
            user.cid = Guid.NewGuid().ToString("N");
            SaveProfile();
        }
    }

    public static void SaveProfile() => SaveGameController.instance.SaveGameData(false);

    /// <summary>A new picture: kept at once and marked for upload.</summary>
    public static void SetAvatar(string base64)
    {
        var avatar = Profile.DataAvatar;
        if (avatar.AvatarBase64 == base64)
            return;
        avatar.AvatarBase64 = base64;
        avatar.wasUploadedToServer = false;
        SaveGameController.instance.SaveGameData(false);
    }

    /// <summary>
    /// Sends the avatar to the ranking gateway. Without a gateway the picture stays in the profile, marked
    /// as not uploaded, and goes with the next upload once there is one; the callback hears why.
    /// </summary>
    public static void UploadAvatar(GameObject? receiver, Action<string>? callback)
    {
        var avatar = Profile.DataAvatar;
        if (avatar.wasUploadedToServer)
            return;
        if (string.IsNullOrEmpty(avatar.AvatarBase64))
        {
            callback?.Invoke("No data avatar");
            return;
        }
        Log.Debug("Profile: no ranking gateway is configured; the avatar waits in the profile for the next upload.");
        callback?.Invoke("No gateway");
    }
}
