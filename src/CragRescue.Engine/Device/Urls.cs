using System.Text.RegularExpressions;

namespace CragRescue.Engine.Device;

/// <summary>
/// Opens links the game gives: web pages (http, https) and store pages in the phone's form
/// "market://details?id=ID", which on the desktop become <see cref="DeviceSettings.StorePageBase"/> + ID.
/// Anything else (file:, javascript:, intent:, a store link with more than an ID) is refused with an error
/// in the log; links come from downloaded configuration, so none is trusted.
/// Headless launches get a <see cref="RecordingUrlOpener"/>, windowed ones the desktop browser.
/// </summary>
public static partial class Urls
{
    const int MaxLength = 2048;
    const string StorePrefix = "market://details?id=";

    [PerLaunch] static IUrlOpener? _opener;

    public static IUrlOpener Opener
    {
        get => _opener ??= Application.IsHeadless ? new RecordingUrlOpener() : new DesktopUrlOpener();
        set => _opener = value;
    }

    /// <summary>The recorder of a headless launch, else null.</summary>
    public static RecordingUrlOpener? Recorder => Opener as RecordingUrlOpener;

    /// <summary>Opens the link if it is allowed; false (and an error in the log) when it was refused.</summary>
    public static bool Open(string? url)
    {
        var target = Resolve(url, out var why);
        if (target is null)
        {
            Log.Error($"Refused to open URL '{Printable(url)}': {why}");
            return false;
        }
        Opener.Open(target);
        return true;
    }

    /// <summary>What a link would open on this desktop, or null with the reason it may not be opened.</summary>
    public static string? Resolve(string? url, out string? reason)
    {
        reason = null;
        if (string.IsNullOrWhiteSpace(url)) { reason = "empty"; return null; }
        url = url.Trim();
        if (url.Length > MaxLength) { reason = "too long"; return null; }
        if (url.Any(c => char.IsControl(c) || char.IsWhiteSpace(c))) { reason = "contains spaces or control characters"; return null; }
        if (url.StartsWith("market:", StringComparison.OrdinalIgnoreCase))
        {
            if (!url.StartsWith(StorePrefix, StringComparison.Ordinal)) { reason = "store links must be market://details?id=ID"; return null; }
            var id = url[StorePrefix.Length..];
            if (!AppId().IsMatch(id)) { reason = "the application ID may hold only letters, digits, dots and underscores"; return null; }
            return Web(DeviceSettings.StorePageBase + id, out reason);
        }
        return Web(url, out reason);
    }

    static string? Web(string url, out string? reason)
    {
        reason = null;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u)) { reason = "not an absolute address"; return null; }
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) { reason = $"scheme '{u.Scheme}' is not allowed"; return null; }
        if (string.IsNullOrEmpty(u.Host)) { reason = "no host"; return null; }
        if (u.UserInfo.Length > 0) { reason = "addresses with a user name are not opened"; return null; }
        return u.AbsoluteUri;
    }

    static string Printable(string? url)
    {
        if (url is null) return "";
        var s = new string(url.Take(200).Select(c => char.IsControl(c) ? '?' : c).ToArray());
        return url.Length > 200 ? s + "..." : s;
    }

    [GeneratedRegex("^[A-Za-z0-9._]{1,255}$")]
    private static partial Regex AppId();
}
