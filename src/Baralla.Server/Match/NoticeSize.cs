using Baralla.Online.Wire;

namespace Baralla.Server.Match;

/// <summary>Roughly how many bytes a notice takes while it waits for its connection: enough to bound a
/// slow reader's queue in bytes, cheap enough to work out for every relayed call.</summary>
internal static class NoticeSize
{
    private const int Overhead = 48;

    public static int Of(object arg) => arg switch
    {
        RpcMessage call => Overhead + call.Args.Length + call.Target.Length + call.Method.Length + call.Sender.Length,
        RoomInfo[] rows => Overhead + rows.Sum(r => Overhead + r.Name.Length * 2),
        RoomSnapshot room => Overhead + room.Name.Length * 2 + room.Players.Length * Overhead * 2 + Properties(room.Properties),
        PropertiesMessage change => Overhead + Properties(change.Changes),
        string text => Overhead + text.Length * 2,
        _ => Overhead * 2,
    };

    private static int Properties(Dictionary<string, byte[]>? properties)
    {
        if (properties == null)
            return 0;
        var bytes = 0;
        foreach (var (key, value) in properties)
            bytes += Overhead + key.Length * 2 + (value?.Length ?? 0);
        return bytes;
    }
}
