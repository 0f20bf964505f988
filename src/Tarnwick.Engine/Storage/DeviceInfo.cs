using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using System.Security.Cryptography;
using System.Text;

namespace Tarnwick.Engine;

/// <summary>Facts about the machine for saves, analytics and bug reports.</summary>
public static class DeviceInfo
{
    public const string Unknown = "n/a";

    private static string? cachedIdentifier;

    /// <summary>Replaces <see cref="UniqueIdentifier"/> while set.</summary>
    internal static string? OverrideForTests { get; set; }

    /// <summary>
    /// A stable id for this machine: a SHA-1 of the operating system's machine id as 40 lowercase hex digits, so
    /// the raw id never leaves the machine; <see cref="Unknown"/> when the system gives none.
    /// </summary>
    public static string UniqueIdentifier => OverrideForTests ?? (cachedIdentifier ??= ComputeIdentifier());

    /// <summary>e.g. "Linux x64 desktop".</summary>
    public static string DeviceModel => PlatformName() + " " + RuntimeInformation.OSArchitecture.ToString().ToLowerInvariant() + " desktop";

    /// <summary>The runtime's description of the OS and its version.</summary>
    public static string OperatingSystem => RuntimeInformation.OSDescription;

    public static void Reset()
    {
        cachedIdentifier = null;
        OverrideForTests = null;
    }

    private static string ComputeIdentifier()
    {
        var raw = ReadMachineId();
        if (raw == null)
        {
            Log.Warning("No machine id could be read; the device identifier is '" + Unknown + "'");
            return Unknown;
        }
        return Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes(raw)));
    }

    private static string? ReadMachineId()
    {
        try
        {
            if (global::System.OperatingSystem.IsWindows())
                return Usable(ReadWindowsMachineGuid());
            if (global::System.OperatingSystem.IsMacOS())
                return Usable(ReadMacPlatformUuid());
            foreach (var path in new[] { "/etc/machine-id", "/var/lib/dbus/machine-id" })
            {
                var id = Usable(ReadFileOrNull(path));
                if (id != null)
                    return id;
            }
        }
        catch (Exception e)
        {
            // Only an identifier: whatever the platform throws, the game goes on without it.
            Log.Exception(e, "Reading the machine id failed");
        }
        return null;
    }

    private static string? Usable(string? id)
    {
        id = id?.Trim();
        // systemd writes "uninitialized" until the first boot completes.
        return string.IsNullOrEmpty(id) || id == "uninitialized" ? null : id;
    }

    private static string? ReadFileOrNull(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllText(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    [SupportedOSPlatform("windows")]
    private static string? ReadWindowsMachineGuid()
    {
        // The 64-bit view: a 32-bit process would otherwise be redirected to WOW6432Node, which lacks the value.
        using var hive = Microsoft.Win32.RegistryKey.OpenBaseKey(Microsoft.Win32.RegistryHive.LocalMachine, Microsoft.Win32.RegistryView.Registry64);
        using var key = hive.OpenSubKey(@"SOFTWARE\Microsoft\Cryptography");
        return key?.GetValue("MachineGuid") as string;
    }

    private static string? ReadMacPlatformUuid()
    {
        var start = new ProcessStartInfo("ioreg", "-rd1 -c IOPlatformExpertDevice")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        using var process = Process.Start(start);
        if (process == null)
            return null;
        // Never let a hung tool hold up start-up.
        var reading = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(2000) || !reading.Wait(500))
        {
            process.Kill();
            return null;
        }
        var output = reading.Result;
        // A line like:   "IOPlatformUUID" = "12345678-90AB-CDEF-1234-567890ABCDEF"
        foreach (var line in output.Split('\n'))
        {
            if (!line.Contains("\"IOPlatformUUID\"", StringComparison.Ordinal))
                continue;
            var parts = line.Split('"');
            return parts.Length >= 4 ? parts[3] : null;
        }
        return null;
    }

    private static string PlatformName()
    {
        if (global::System.OperatingSystem.IsWindows())
            return "Windows";
        if (global::System.OperatingSystem.IsMacOS())
            return "macOS";
        if (global::System.OperatingSystem.IsLinux())
            return "Linux";
        if (global::System.OperatingSystem.IsFreeBSD())
            return "FreeBSD";
        return "Unknown";
    }
}
