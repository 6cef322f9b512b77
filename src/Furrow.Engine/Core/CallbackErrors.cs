namespace Furrow.Engine;

/// <summary>
/// Reports an exception thrown by a callback the engine made (a lifecycle method, a delayed call,
/// a routine, a collision, a UI event, a designer event): one error in one shape, and the game goes on.
/// </summary>
public static class CallbackErrors
{
    /// <summary>Logs "Type.callback on 'object': exception".</summary>
    public static void Report(string typeName, string callback, string objectName, Exception ex)
    {
        ArgumentNullException.ThrowIfNull(ex);
        Log.Error($"{typeName}.{callback} on '{objectName}': {ex}");
    }

    public static void Report(Component owner, string callback, Exception ex)
    {
        ArgumentNullException.ThrowIfNull(owner);
        Report(owner.GetType().Name, callback, owner.Name, ex);
    }
}
