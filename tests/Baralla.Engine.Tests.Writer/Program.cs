using System.Diagnostics;
using Baralla.Engine;

// Usage: writer DB_PATH COUNT [--share]
// Writes COUNT integer values "k0".."kN" one write at a time, reporting each on stdout, then kills itself
// without closing anything, as a crash or a power button would.
var path = args[0];
var count = int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture);
var prefs = new SqlitePreferences(path);
for (var i = 0; i < count; i++)
{
    prefs.SetInt("k" + i, i * 7);
    Console.Out.WriteLine("wrote " + i);
    Console.Out.Flush();
}
prefs.SetString("last", "done");
Console.Out.WriteLine("killing");
Console.Out.Flush();
Process.GetCurrentProcess().Kill();
return 0;
