using Baralla.Device;
using Baralla.Diagnostics;
using Baralla.Engine;

namespace Baralla.Engagement;

/// <summary>Reads the maker's list of its other games, a text file in its more-games folder, and writes the
/// list to the debug log line by line. Nothing is stored or shown.</summary>
public sealed class ReadMoreGames : Component
{
    public const string FILE = "games.txt";

    /// <summary>The maker's more-games folder, without a final "/"; the maker's services' one unless set.</summary>
    public string URL = "";

    public string getURL() => URL + "/" + FILE;

    /// <summary>The address of a game's picture in the same folder.</summary>
    public string getURLImatge(string nomImage) => URL + "/img/" + nomImage;

    protected override void OnCreate()
    {
        if (URL.Length == 0)
            URL = MakerServices.MoreGamesAddress;
    }

    protected override void Start() => readServerCopyLocal();

    public void readServerCopyLocal() =>
        Runtime.Platform.Web.Get(getURL(), MakerServices.MaxTextBytes, Runtime.Dispatcher, reply =>
        {
            // A failed request counts as an empty list.
            var body = reply.Outcome == WebOutcome.Success ? reply.Text : "";
            if (body.Length == 0)
                return;
            foreach (var line in body.Split('\n'))
                Logs.info(line);
        });
}
