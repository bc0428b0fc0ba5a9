/*
 * Wraps the fault that Engine.ReportFault throws under ThrowFaults; a destroyed source's node path
 * is not read.
 */
namespace Flimble.Platform;

public sealed class GameFaultException(Component source, Exception inner)
    : Exception($"{source.GetType().Name} on {(source.IsDestroyed ? "a destroyed node" : source.Node.Path)} failed: {inner.Message}", inner);
