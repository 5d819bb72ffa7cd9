namespace Flipside.Engine;

/// <summary>A data object that the JSON serialiser tells just before it writes it and just after it has overlaid it.</summary>
public interface ISerializationCallbackReceiver
{
    /// <summary>Called just before the object's fields are written.</summary>
    void OnBeforeSerialize();

    /// <summary>Called just after JSON has been overlaid onto the object's fields.</summary>
    void OnAfterDeserialize();
}
