using System.ComponentModel;
using System.Diagnostics;

namespace CragRescue.Engine.Device;

/// <summary>Opens addresses in the desktop's browser through xdg-open, the address as its one argument (no shell).</summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    public string Program { get; init; } = "xdg-open";

    public void Open(string checkedUrl)
    {
        var psi = new ProcessStartInfo(Program) { UseShellExecute = false, RedirectStandardInput = false };
        psi.ArgumentList.Add(checkedUrl);
        try
        {
            using var p = Process.Start(psi);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or FileNotFoundException)
        {
            Log.Error($"Could not open a browser for {checkedUrl}: {e.Message}");
        }
    }
}
