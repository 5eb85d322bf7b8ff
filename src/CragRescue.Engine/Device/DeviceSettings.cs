namespace CragRescue.Engine.Device;

/// <summary>Settings of the desktop stand-ins for phone services, for the launch.</summary>
public static class DeviceSettings
{
    public const string DefaultStorePageBase = "https://play.google.com/store/apps/details?id=";

    [PerLaunch] static string? _storePageBase;

    /// <summary>Store links ("market://details?id=ID") open this address followed by the ID. Must be http(s).</summary>
    public static string StorePageBase
    {
        get => _storePageBase ?? DefaultStorePageBase;
        set => _storePageBase = Http(value) ? value : throw new ArgumentException("the store page address must be an http or https address");
    }

    static bool Http(string? v) => Uri.TryCreate(v, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttps || u.Scheme == Uri.UriSchemeHttp);
}
