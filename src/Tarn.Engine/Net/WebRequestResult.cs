namespace Tarn.Engine.Net;

/// <summary>How a request ended: a connection failure, an HTTP error status (400 and above), or a body that could not be read.</summary>
public enum WebRequestResult { InProgress, Success, ConnectionError, ProtocolError, DataProcessingError }
