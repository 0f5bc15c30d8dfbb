namespace OlvaneEvent;

/// <summary>Loosely typed values of a push, read by position; may be absent or empty.</summary>
public class MEventArgs : EventArgs
{
    public object[]? args;

    public MEventArgs(object[]? args) => this.args = args;
}
