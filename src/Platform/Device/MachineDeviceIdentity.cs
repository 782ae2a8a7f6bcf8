using System.Security.Cryptography;
using System.Text;

namespace VoxelVolley.Platform.Device;

/// <summary>
/// The desktop's device identifier: the machine id the system keeps (/etc/machine-id, else the D-Bus one),
/// never used as it stands but hashed with this game's own name, so the identifier the game sends names the
/// machine for this game alone and tells nothing of the id itself. A machine without one answers
/// <see cref="IDeviceIdentity.Unknown"/>.
/// </summary>
public sealed class MachineDeviceIdentity : IDeviceIdentity
{
    private static readonly string[] DefaultSources = ["/etc/machine-id", "/var/lib/dbus/machine-id"];
    private static readonly byte[] ApplicationKey = Encoding.UTF8.GetBytes("VoxelVolley device identifier");

    private readonly Lazy<string> _identifier;

    public MachineDeviceIdentity(IReadOnlyList<string>? sources = null) =>
        _identifier = new Lazy<string>(() => Derive(sources ?? DefaultSources));

    public string DeviceUniqueIdentifier => _identifier.Value;

    private static string Derive(IReadOnlyList<string> sources)
    {
        foreach (var source in sources)
        {
            string machineId;
            try
            {
                machineId = File.ReadAllText(source).Trim();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                continue;
            }

            if (machineId.Length == 0) continue;
            var hash = HMACSHA256.HashData(Encoding.UTF8.GetBytes(machineId), ApplicationKey);
            return Convert.ToHexString(hash).ToLowerInvariant();
        }

        return IDeviceIdentity.Unknown;
    }
}
