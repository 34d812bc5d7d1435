using Microsoft.Extensions.Logging;

namespace Baralla.Maker;

/// <summary>
/// The messages of the operator's file, read again whenever the file changes (its time or size), so an edit
/// takes effect at the next request without a restart. A file that cannot be read or is refused is logged and
/// the messages read before stay in force; a missing file means no messages.
/// </summary>
public sealed class NotificationCatalog(EngagementData data, ILogger<NotificationCatalog> log)
{
    private readonly Lock _lock = new();
    private bool _read;
    private (DateTime Time, long Length)? _stamp;
    private NotificationFile.Contents _contents = NotificationFile.Contents.Empty;

    /// <summary>The messages in force now.</summary>
    public NotificationFile.Contents Current
    {
        get
        {
            lock (_lock)
            {
                Refresh();
                return _contents;
            }
        }
    }

    private void Refresh()
    {
        var file = new FileInfo(data.MessagesPath);
        (DateTime, long)? stamp = file.Exists ? (file.LastWriteTimeUtc, file.Length) : null;
        if (_read && stamp == _stamp)
            return;
        _read = true;
        _stamp = stamp;
        if (stamp == null)
        {
            log.LogWarning("There is no message file at {Path}; the notification service has no messages.", data.MessagesPath);
            _contents = NotificationFile.Contents.Empty;
            return;
        }
        try
        {
            _contents = NotificationFile.Parse(File.ReadAllText(file.FullName));
            log.LogInformation("Read {Count} notification messages and {Rules} rules from {Path}.", _contents.Messages.Count, _contents.Rules.Count, file.FullName);
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            log.LogError("The message file {Path} is not used ({Problem}); the messages read before stay in force.", file.FullName, e.Message);
        }
    }
}
