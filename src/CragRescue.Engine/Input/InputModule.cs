namespace CragRescue.Engine.Input;

/// <summary>Reads the input source at the start of each frame.</summary>
public sealed class InputModule(IInputSource source) : RuntimeModule
{
    public InputState State { get; } = new();
    public IInputSource Source { get; set; } = source;

    protected internal override void ReadInput()
    {
        State.BeginFrame();
        Source.Poll(State);
    }
}
