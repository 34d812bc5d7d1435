using System.Globalization;
using System.Numerics;
using Baralla.Engine;

namespace Baralla.Online;

// The room list: the joinable rooms from the service's updates, then one "full" row for each room that is
// closed or hidden, so the list always has as many rows as the service has rooms.
public sealed partial class LobbyMainPanel
{
    /// <summary>Rows the list has room for; the joinable rooms come first, so they are the ones shown.</summary>
    public int MaxShownRows = 8;

    /// <summary>A room-list update: the counts, then the cache brought up to date and every row made anew.</summary>
    public void OnRoomListUpdate(IReadOnlyList<Wire.RoomInfo> roomList)
    {
        showCounts();
        ClearRoomListView();
        foreach (var info in roomList)
        {
            if (info.IsOpen && info.IsVisible && !info.Removed)
                cachedRoomList[info.Name] = info;
            else
                cachedRoomList.Remove(info.Name);
        }
        foreach (var name in cachedRoomList.Keys)
            addRow(name);
        AddCompletedRoomsListView();
    }

    /// <summary>Removes every row.</summary>
    public void ClearRoomListView()
    {
        if (RoomListContent != null)
        {
            for (var i = RoomListContent.ChildCount - 1; i >= 0; i--)
                RoomListContent.GetChild(i).Destroy();
        }
        roomListEntries.Clear();
        TextNoRooms?.Node.SetActive(true);
    }

    /// <summary>Adds full-room rows until the list has as many rows as the service has rooms. Each key is
    /// fresh: a drawn suffix already in use is drawn again.</summary>
    public void AddCompletedRoomsListView()
    {
        var rooms = Client!.CountOfRooms;
        while (roomListEntries.Count < rooms)
        {
            string key;
            do
                key = ROOM_COMPLETED + Runtime.Random.Next(0, 10000).ToString(CultureInfo.InvariantCulture);
            while (roomListEntries.ContainsKey(key));
            addRow(key);
        }
        showRows();
    }

    public void RemoveCompletedRoomsListView()
    {
        foreach (var key in roomListEntries.Keys.Where(k => k.StartsWith(ROOM_COMPLETED, StringComparison.Ordinal)).ToList())
        {
            roomListEntries[key].Destroy();
            roomListEntries.Remove(key);
        }
    }

    private void addRow(string key)
    {
        if (RoomListEntryTemplate == null || RoomListContent == null)
            return;
        var row = Node.Instantiate(RoomListEntryTemplate, RoomListContent);
        row.LocalScale = Vector3.One;
        row.SetActive(true);
        var entry = row.GetComponent<RoomListEntry>();
        entry?.Initialize(key);
        if (entry != null && cachedRoomList.TryGetValue(key, out var info))
            entry.ShowHost(info.HostName, info.HostRating, info.HostProvisional);
        roomListEntries[key] = row;
    }

    // Rows past what the list can hold stay in the list but out of sight.
    private void showRows()
    {
        if (RoomListContent == null)
            return;
        var shown = 0;
        for (var i = 0; i < RoomListContent.ChildCount; i++)
        {
            var row = RoomListContent.GetChild(i);
            if (row.IsBeingDestroyed)
                continue;
            var visible = shown++ < MaxShownRows;
            if (row.ActiveSelf != visible)
                row.SetActive(visible);
        }
        TextNoRooms?.Node.SetActive(shown == 0);
    }
}
