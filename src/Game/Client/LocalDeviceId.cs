using System.Security.Cryptography;
using System.Text;

namespace Clingshot.Client;

/// <summary>
/// A device identifier stable for this user on this machine that reveals neither: a digest of the machine's id and
/// the user's name. Used when the native host has no usable id of its own.
/// </summary>
internal static class LocalDeviceId
{
    public static string Get()
    {
        var machine = ReadMachineId() ?? Environment.MachineName;
        var digest = SHA256.HashData(Encoding.UTF8.GetBytes("clingshot-device|" + machine + "|" + Environment.UserName));
        return new Guid(digest.AsSpan(0, 16)).ToString();
    }

    private static string? ReadMachineId()
    {
        foreach (var file in new[] { "/etc/machine-id", "/var/lib/dbus/machine-id" })
        {
            try
            {
                if (File.Exists(file) && File.ReadAllText(file).Trim() is { Length: > 0 } id) return id;
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return null;
    }
}
