using Vantelo.Engine.Logging;
using Vantelo.Protocol.Tree;

namespace Vantelo.Client.Backend;

/// <summary>Obtains the backend's current time by writing the server-time placeholder into `Timestamp` and reading back what was stored.</summary>
public static class TimestampService
{
    public const string TimestampPath = "Timestamp";
    public const string TimestampKey = "timestamp";
    public const string FailedLog = "Writing the timestamp to the server failed";
    public const string SucceededLog = "Timestamp transaction successfully completed";

    /// <summary>Calls back with the server time in milliseconds since the Unix epoch; nothing on failure.</summary>
    public static void SetThenGetTimestamp(Action<long>? callback)
    {
        var database = BackendPorts.Database ?? throw new InvalidOperationException("The backend is not initialised.");
        var stamp = TreeValue.Map((TimestampKey, TreeValue.ServerTime));
        database.GetReference(TimestampPath).RunTransaction(data =>
        {
            data.Value = stamp;
            return Platform.Database.TransactionResult.Success(data);
        }).OnEnd(new CompletionLog(FailedLog, SucceededLog), null, snapshot =>
        {
            if (snapshot.Value?.Child(TimestampKey) is { IsNumber: true } time)
            {
                callback?.Invoke(time.Kind == TreeKind.Long ? time.Long : (long)time.Double);
            }
            else
            {
                Log.Error(FailedLog);
            }
        });
    }
}
