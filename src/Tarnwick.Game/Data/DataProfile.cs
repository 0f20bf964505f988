using System.Text.Json.Serialization;

namespace Tarnwick.Data;

/// <summary>The public identity of the player on the ranking.</summary>
[Serializable]
public sealed class DataUser
{
    /// <summary>Client identifier, made once per profile from the device.</summary>
    public string? cid;
    public string name = "Anonymous Player";
    public long score;
    /// <summary>The current name and score were accepted by the gateway.</summary>
    public bool wasUploadedToServer;

    [JsonIgnore]
    public string Name
    {
        get => name;
        set => name = value;
    }

    [JsonIgnore]
    public long Score
    {
        get => score;
        set => score = value;
    }
}

/// <summary>The avatar picture as Base64 PNG.</summary>
[Serializable]
public sealed class DataAvatar
{
    public string avatarBase64 = "";
    public bool wasUploadedToServer;

    [JsonIgnore]
    public string AvatarBase64
    {
        get => avatarBase64;
        set => avatarBase64 = value;
    }
}

/// <summary>A picture of the player's glider with transparency, Base64 PNG.</summary>
[Serializable]
public sealed class DataGliderAlphaTexture
{
    public string textureBase64 = "";

    [JsonIgnore]
    public string GliderAlphaTextureBase64
    {
        get => textureBase64;
        set => textureBase64 = value;
    }
}

/// <summary>The player profile, stored inside the saved game. A new profile has all five members empty.</summary>
[Serializable]
public sealed class DataProfile
{
    public DataPartsGPS PartsGPS = new();
    public DataPartsQRCode PartsQRCode = new();
    public DataAvatar DataAvatar = new();
    public DataUser DataUser = new();
    public DataGliderAlphaTexture DataGliderAlphaTexture = new();
}
