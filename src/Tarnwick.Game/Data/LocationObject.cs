using System.Globalization;

namespace Tarnwick.Data;

/// <summary>A place or a sensor fix. A value: copied, never shared; equal when all seven fields are.</summary>
[Serializable]
public struct LocationObject : IEquatable<LocationObject>
{
    public LocationObject(float latitude, float longitude, float altitude, float horizontalAccuracy, float verticalAccuracy, double timestamp, string? codeName)
    {
        this.latitude = latitude;
        this.longitude = longitude;
        this.altitude = altitude;
        this.horizontalAccuracy = horizontalAccuracy;
        this.verticalAccuracy = verticalAccuracy;
        this.timestamp = timestamp;
        this.codeName = codeName;
    }

    public float longitude;
    public float latitude;
    /// <summary>Metres from the sensor; 0 for places.</summary>
    public float altitude;
    public float horizontalAccuracy;
    public float verticalAccuracy;
    public double timestamp;
    /// <summary>For a place, its reward identifier or number; null for sensor fixes.</summary>
    public string? codeName;

    public readonly bool Equals(LocationObject other) =>
        longitude.Equals(other.longitude) && latitude.Equals(other.latitude) && altitude.Equals(other.altitude)
        && horizontalAccuracy.Equals(other.horizontalAccuracy) && verticalAccuracy.Equals(other.verticalAccuracy)
        && timestamp.Equals(other.timestamp) && string.Equals(codeName, other.codeName, StringComparison.Ordinal);

    public override readonly bool Equals(object? obj) => obj is LocationObject other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(longitude, latitude, altitude, horizontalAccuracy, verticalAccuracy, timestamp, codeName);

    public static bool operator ==(LocationObject a, LocationObject b) => a.Equals(b);

    public static bool operator !=(LocationObject a, LocationObject b) => !a.Equals(b);

    public override readonly string ToString()
    {
        var c = CultureInfo.CurrentCulture;
        return "latitude:" + latitude.ToString(c) + " longitude:" + longitude.ToString(c) + " altitude:" + altitude.ToString(c)
            + " horizontalAccuracy:" + horizontalAccuracy.ToString(c) + " verticalAccuracy:" + verticalAccuracy.ToString(c)
            + " timestamp:" + timestamp.ToString(c) + " codeName:" + codeName;
    }
}

/// <summary>The day's treasure places of a player, kept in the profile.</summary>
[Serializable]
public sealed class DataPartsGPS
{
    /// <summary>UTC day of the year (1–366) of the last draw; 0 before the first.</summary>
    public int lastDayDrow;
    /// <summary>Reward identifiers collected since the last draw or pull.</summary>
    public List<string> listPartsFound = new();
    /// <summary>Today's places; collected ones are removed.</summary>
    public List<LocationObject> listPartsForCurrentDay = new();
}

/// <summary>QR codes a player has redeemed, kept in the profile.</summary>
[Serializable]
public sealed class DataPartsQRCode
{
    public enum PartType
    {
        /// <summary>Already accepted before.</summary>
        USED = 0,
        /// <summary>Accepted now.</summary>
        FOUND = 1,
        /// <summary>Not a configured QR reward.</summary>
        UNDEFINED = 2,
    }

    /// <summary>Every code text ever accepted for this profile, so a code never pays twice.</summary>
    public List<string> listPartsUsed = new();
    /// <summary>Codes accepted since the last pull.</summary>
    public List<string> listPartsFound = new();
    public string lastPartCodeName = "";
}
