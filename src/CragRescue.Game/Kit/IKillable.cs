namespace tavren;

/// <summary>Something a kit bomb can finish off. Nothing in the game carries it yet.</summary>
public interface IKillable
{
    void Kill();
}
