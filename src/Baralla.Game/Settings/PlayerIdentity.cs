using Baralla.Online.Wire;

namespace Baralla.Settings;

/// <summary>
/// The player's key: 256 random bits made the first time the game goes online and kept in the preferences
/// store ("player_key"). It is the player's only proof, towards the server, of who it is: the server keeps a
/// hash of it, rates the player's matches and keeps its boards under it. A store without it (a new data
/// folder, a lost one) is a new player.
/// </summary>
public static class PlayerIdentity
{
    public const string PLAYER_KEY = "player_key";

    /// <summary>The stored key, made and stored first when there is none (or what is stored is not a key).</summary>
    public static string GetPlayerKey() => PreferenceStore.Current.InTransaction(() =>
    {
        var stored = PreferenceStore.Current.GetString(PLAYER_KEY);
        if (PlayerKeys.TryParse(stored, out _))
            return stored;
        var key = PlayerKeys.New();
        PreferenceStore.Current.SetString(PLAYER_KEY, key);
        return key;
    });
}
