using Baralla.Online;
using Baralla.Rules;

namespace Baralla.Server.Tests;

/// <summary>A networked object that records the calls it receives, with the stamped sender of each.</summary>
internal sealed class TestTable
{
    public const string Id = MatchMessages.TABLE_OBJECT;

    public List<(string Call, string User)> Calls { get; } = [];

    [RemoteCall]
    public void RPC_TirarCarta(int pos, bool isPrimeraCarta, string user) => Calls.Add(($"tirar {pos} {isPrimeraCarta}", user));

    [RemoteCall]
    public void RPC_EnviarBaralla(int jugadorNoComenca, Card[] cartes, string user) =>
        Calls.Add(($"baralla {jugadorNoComenca} {string.Join(",", cartes.Select(c => c.ToString()))}", user));

    [RemoteCall]
    public void Note(string text, string user) => Calls.Add((text, user));

    /// <summary>Cards in a call the referee does not follow.</summary>
    [RemoteCall]
    public void Cards(int n, Card[] cartes, string user) =>
        Calls.Add(($"baralla {n} {string.Join(",", cartes.Select(c => c.ToString()))}", user));

    /// <summary>A call the referee does not follow, for relaying many of them in rooms of any size.</summary>
    [RemoteCall]
    public void Move(int n, bool flag, string user) => Calls.Add(($"move {n} {flag}", user));

    /// <summary>
    /// Lazy: a kept result filters the list again on each enumeration, so it includes calls added
    /// since.
    /// </summary>
    public IEnumerable<string> From(string user) => Calls.Where(c => c.User == user).Select(c => c.Call);
}
