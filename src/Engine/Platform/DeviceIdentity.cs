using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;

namespace Clingshot.Engine.Platform;

/// <summary>
/// Works out the device id: a keyed hash of the machine's own id and the user's name, so it stays the same for this
/// user on this machine, differs between users, and cannot be turned back into either value.
/// </summary>
internal static partial class DeviceIdentity
{
    // A key of our own, so the id matches no other program's hash of the same machine id.
    private static readonly byte[] Key = Encoding.UTF8.GetBytes("Clingshot.Engine device id 1");
    private static readonly Lazy<string?> MachineId = new(ReadMachineId);

    /// <summary>The id for a machine id and a user, shaped like a GUID (8-4-4-4-12 lowercase hex digits).</summary>
    public static string Derive(string machineId, string user)
    {
        ArgumentException.ThrowIfNullOrEmpty(machineId);
        ArgumentNullException.ThrowIfNull(user);
        var hash = HMACSHA256.HashData(Key, Encoding.UTF8.GetBytes(machineId + "\n" + user));
        var hex = Convert.ToHexStringLower(hash.AsSpan(0, 16));
        return $"{hex[..8]}-{hex[8..12]}-{hex[12..16]}-{hex[16..20]}-{hex[20..32]}";
    }

    /// <summary>The id of this machine and user; a machine without an id of its own gets one kept in the data folder.</summary>
    public static string ForThisDevice(string dataDir) => ForDevice(MachineId.Value, Environment.UserName, dataDir);

    internal static string ForDevice(string? machineId, string user, string dataDir) =>
        Derive(Usable(machineId) ?? StoredMachineId(dataDir), user);

    private static string? ReadMachineId()
    {
        try
        {
            if (OperatingSystem.IsWindows())
                return Usable(Microsoft.Win32.Registry.GetValue(@"HKEY_LOCAL_MACHINE\SOFTWARE\Microsoft\Cryptography", "MachineGuid", null) as string);
            if (OperatingSystem.IsMacOS()) return Usable(ReadMacPlatformUuid());
            foreach (var file in new[] { "/etc/machine-id", "/var/lib/dbus/machine-id" })
                if (File.Exists(file) && Usable(File.ReadAllText(file)) is { } id) return id;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException
                                      or System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Core.Debug.LogWarning($"Could not read the machine id: {e.Message}");
        }
        return null;
    }

    private static string? ReadMacPlatformUuid()
    {
        var psi = new ProcessStartInfo("/usr/sbin/ioreg") { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in new[] { "-rd1", "-c", "IOPlatformExpertDevice" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi);
        if (p is null) return null;
        var text = p.StandardOutput.ReadToEnd();
        p.WaitForExit(2000);
        var m = MacUuid().Match(text);
        return m.Success ? m.Groups[1].Value : null;
    }

    [GeneratedRegex("\"IOPlatformUUID\"\\s*=\\s*\"([^\"]+)\"")]
    private static partial Regex MacUuid();

    /// <summary>A machine id that says something: not empty, not all zeros.</summary>
    internal static string? Usable(string? id)
    {
        id = id?.Trim();
        if (string.IsNullOrEmpty(id) || id.All(c => c is '0' or '-')) return null;
        return id;
    }

    private static string StoredMachineId(string dataDir)
    {
        var file = Path.Combine(dataDir, "device-id");
        try
        {
            if (File.Exists(file) && Usable(File.ReadAllText(file)) is { } stored) return stored;
            Directory.CreateDirectory(dataDir);
            var made = Guid.NewGuid().ToString("N");
            AtomicFile.Write(file, System.Text.Encoding.UTF8.GetBytes(made));
            return made;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Core.Debug.LogWarning($"Could not keep a device id in {file}: {e.Message}");
            return Guid.NewGuid().ToString("N");
        }
    }
}
