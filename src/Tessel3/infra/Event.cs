namespace OlvaneEvent;

/// <summary>What each handler of a push receives.</summary>
public class Event
{
    public string type;
    public object? obj;
    public MEventArgs eventArgs;

    public Event(string type, object? obj, MEventArgs eventArgs)
    {
        this.type = type;
        this.obj = obj;
        this.eventArgs = eventArgs;
    }
}
