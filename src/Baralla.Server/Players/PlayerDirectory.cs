using Baralla.Server.Match;

namespace Baralla.Server.Players;

/// <summary>
/// The players behind the match service's users: a hello's key signed in (the player made on its first
/// hello), a new nickname passed on. A store that fails does not keep anyone from playing: the user plays
/// unrated and the log says why.
/// </summary>
public sealed class PlayerDirectory(IPlayerStore store, MatchOptions options, ILogger<PlayerDirectory> log)
{
    /// <summary>The player of <paramref name="key"/>; null without a key or when the store failed;
    /// <paramref name="badKey"/> when the text is not a key at all.</summary>
    public async Task<(RatedPlayer? Player, bool BadKey)> SignInAsync(string? key, string? nickname)
    {
        if (key == null)
            return (null, false);
        if (PlayerKeyHash.Of(key) is not { } hash)
            return (null, true);
        try
        {
            var profile = await store.SignInAsync(hash, MatchNames.Nickname(nickname, options.MaxNicknameLength)).ConfigureAwait(false);
            return (Rated(profile), false);
        }
        catch (Exception e)
        {
            log.LogError(e, "A player could not be signed in; it plays unrated.");
            return (null, false);
        }
    }

    public async Task RenameAsync(RatedPlayer player, string? nickname)
    {
        var name = MatchNames.Nickname(nickname, options.MaxNicknameLength);
        if (name.Length == 0)
            return;
        try
        {
            await store.RenameAsync(player.Id, name).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            log.LogError(e, "The new name of player {Player} could not be stored.", player.Id);
        }
    }

    public static RatedPlayer Rated(PlayerProfile profile) => new(profile.Id, profile.ShownRating, profile.IsProvisional);
}
