/*
 * Records each permission request, then answers it through the phone with a by-name message to the
 * object named in ObjectName.
 */
using System.Globalization;

namespace Corvane.Device;

/// <summary>Runtime permissions of the simulated phone: granted or denied as the profile says.</summary>
public sealed class SimulatedPermissions
{
    private readonly SimulatedPhone _phone;

    internal SimulatedPermissions(SimulatedPhone phone) => _phone = phone;

    public string? ObjectName { get; internal set; }

    public List<(int RequestCode, long Permission)> Requests { get; } = [];

    public void Request(int requestCode, long permission)
    {
        Requests.Add((requestCode, permission));
        // While ObjectName is null, Send drops the answer, though the request stays recorded; the
        // code travels as culture-independent text, so 7 arrives as "7".
        _phone.Send(
            ObjectName,
            _phone.Profile.permissionsGranted ? "onPermissionGranted" : "onPermissionDenied",
            requestCode.ToString(CultureInfo.InvariantCulture));
    }
}
