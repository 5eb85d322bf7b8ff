using CragRescue.Engine;

namespace CragRescue.Platform.Ads;

/// <summary>
/// The launch's two ad networks. Their settings start from each network's defaults; the command line
/// (--ads, --ads-primary, --ads-secondary) or a test changes them before the networks are first used.
/// </summary>
public static class AdNetworks
{
    [PerLaunch] static AdNetworkSettings? _primarySettings, _secondarySettings;
    [PerLaunch] static IPrimaryAdNetwork? _primary;
    [PerLaunch] static ISecondaryAdNetwork? _secondary;

    public static AdNetworkSettings PrimarySettings
    {
        get => _primarySettings ??= DesktopPrimaryNetwork.Defaults;
        set { _primarySettings = value; _primary = null; }
    }

    public static AdNetworkSettings SecondarySettings
    {
        get => _secondarySettings ??= DesktopSecondaryNetwork.Defaults;
        set { _secondarySettings = value; _secondary = null; }
    }

    /// <summary>The primary network of this launch (made on first use).</summary>
    public static IPrimaryAdNetwork Primary
    {
        get => _primary ??= new DesktopPrimaryNetwork(PrimarySettings, GameRuntime.Current);
        set => _primary = value;
    }

    /// <summary>The secondary network of this launch (made on first use).</summary>
    public static ISecondaryAdNetwork Secondary
    {
        get => _secondary ??= new DesktopSecondaryNetwork(SecondarySettings, GameRuntime.Current);
        set => _secondary = value;
    }

    /// <summary>Applies command-line overrides ("fill=0.5,latency=2"): <paramref name="both"/> first, then each network's own.</summary>
    public static void Configure(string? both, string? primary, string? secondary)
    {
        if (both is not null)
        {
            PrimarySettings = PrimarySettings.With(both);
            SecondarySettings = SecondarySettings.With(both);
        }
        if (primary is not null) PrimarySettings = PrimarySettings.With(primary);
        if (secondary is not null) SecondarySettings = SecondarySettings.With(secondary);
    }
}
