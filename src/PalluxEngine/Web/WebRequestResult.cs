namespace PalluxEngine.Web;

/// <summary>Outcome of a web request; the names appear in log lines.</summary>
public enum WebRequestResult
{
    InProgress,
    Success,
    ConnectionError,
    ProtocolError,
    DataProcessingError,
}
