namespace Flipside.Server;

/// <summary>A setting or the data folder stops the server from starting; its message says what to change.</summary>
public sealed class ServerSetupException(string message) : InvalidOperationException(message);
