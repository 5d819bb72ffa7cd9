namespace Flipside.Progress;

/// <summary>The non-generic base of every serialisable map, so one can be recognised without its type arguments.</summary>
public abstract class SerializableDictionary
{
}
