namespace Baralla.Online;

/// <summary>
/// The turn timer shared through room properties: each device sets its own turn start as "Time" or its
/// opponent's as "TimeOther", with "User"; the other device reads them the other way round, so both count
/// the running turn from the same server instant.
/// </summary>
public sealed partial class GameMultiplayer
{
    /// <summary>Server time (ms) at which the local player's running turn started; 0 when none runs.</summary>
    public int timeJugador;

    /// <summary>Server time (ms) at which the opponent's running turn started; 0 when none runs.</summary>
    public int timeCPU;

    /// <summary>This device's user id on the service.</summary>
    public string jugadorIDmultiplayer = "";

    /// <summary>
    /// A change of room properties. Whose change it is comes from the id the service stamped on it, not from
    /// the "User" value a client wrote, so nobody can pass its change off as another's; "User" must still be
    /// there. A value of the wrong type stops the handling of the change where it is met.
    /// </summary>
    public void OnRoomPropertiesUpdate(PropertiesChanged change)
    {
        var properties = change.Changes;
        if (!properties.TryGetValue(MatchMessages.USER, out var user) || user is not string)
            return;
        if (change.SenderId == jugadorIDmultiplayer)
            return;
        if (properties.TryGetValue(MatchMessages.TIME, out var time))
        {
            if (time is not int start)
                return;
            timeJugador = 0;
            timeCPU = start;
        }
        if (properties.TryGetValue(MatchMessages.TIME_OTHER, out var timeOther))
        {
            if (timeOther is not int start)
                return;
            timeJugador = start;
            timeCPU = 0;
        }
    }
}
