using Baralla.Engine;

namespace Baralla.Engagement;

/// <summary>
/// Where the maker's web services are: the notification service, its picture host and the more-games
/// folder all hang under one base address, which the host sets for its game (the server it plays on).
/// </summary>
public static class MakerServices
{
    /// <summary>The server on this machine, the one the game starts itself when no other is named.</summary>
    public const string DefaultBaseAddress = "http://127.0.0.1:5757";

    /// <summary>The most text a service reply may have; a longer one is not read.</summary>
    public const int MaxTextBytes = 64 * 1024;

    private static readonly RuntimeLocal<string> Address = new(() => DefaultBaseAddress);

    /// <summary>The base address for the running game, without a final "/".</summary>
    public static string BaseAddress => Address.Value;

    /// <summary>The base address <paramref name="runtime"/>'s game uses, read from any thread.</summary>
    public static string BaseAddressOf(Runtime runtime) => Address.ValueIn(runtime);

    /// <summary>Points <paramref name="runtime"/>'s game at the services under <paramref name="address"/>
    /// (an absolute http or https address).</summary>
    public static void Use(Runtime runtime, string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
            throw new ArgumentException($"'{address}' is not an http or https address.", nameof(address));
        runtime.MakeCurrent();
        Address.Value = address.TrimEnd('/');
    }

    public static string NotificationAddress => BaseAddress + "/notification";

    public static string PictureAddressPrefix => BaseAddress + "/picture?export=view&id=";

    public static string MoreGamesAddress => BaseAddress + "/more-games";
}
