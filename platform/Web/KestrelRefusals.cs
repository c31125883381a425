using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Tessera.Platform.Web;

/// <summary>
/// The requests Kestrel refuses itself, before any of the server's own
/// handling sees them (a request line or headers too long, 414 and 431; the
/// headers not sent in time, 408; a line that is no request, 400), reported
/// as one line each like every other request: time, client, "-" for the
/// method and target it never got, the status, "-" for the bytes, and
/// Kestrel's reason, escaped and cut short since it may quote the client.
/// Kestrel says them only to its log, in its bad-requests category, naming
/// the connection; the client is looked up from the connection.
/// </summary>
sealed class KestrelRefusals(Action<string> log) : ILoggerProvider
{
    public const string Category = "Microsoft.AspNetCore.Server.Kestrel.BadRequests";
    const int MaxReasonCharacters = 100;

    readonly ConcurrentDictionary<string, string> clients = new();

    /// <summary>Keeps each open connection's client address, for the lines of its refusals.</summary>
    public ConnectionDelegate Track(ConnectionDelegate next) => async connection =>
    {
        clients[connection.ConnectionId] = (connection.RemoteEndPoint as IPEndPoint)?.Address.ToString() ?? "-";
        try
        {
            await next(connection).ConfigureAwait(false);
        }
        finally
        {
            clients.TryRemove(connection.ConnectionId, out _);
        }
    };

    public ILogger CreateLogger(string categoryName) => categoryName == Category ? new Refusals(this) : Silent.Instance;

    public void Dispose() { }

    void Write(string? connection, BadHttpRequestException refusal)
    {
        var client = connection != null && clients.TryGetValue(connection, out var known) ? known : "-";
        var status = refusal.StatusCode.ToString(CultureInfo.InvariantCulture);
        log($"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {client} - - {status} - ({Excerpt.Escaped(refusal.Message, MaxReasonCharacters)})");
    }

    sealed class Refusals(KestrelRefusals owner) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (exception is not BadHttpRequestException refusal) return;
            var connection = state is IEnumerable<KeyValuePair<string, object?>> values
                ? values.FirstOrDefault(v => v.Key == "ConnectionId").Value as string
                : null;
            owner.Write(connection, refusal);
        }
    }

    sealed class Silent : ILogger
    {
        public static readonly Silent Instance = new();

        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => false;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) { }
    }
}
