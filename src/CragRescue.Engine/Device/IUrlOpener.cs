namespace CragRescue.Engine.Device;

/// <summary>Hands an address that has passed <see cref="Urls"/>' checks to something that shows it.</summary>
public interface IUrlOpener
{
    void Open(string checkedUrl);
}
