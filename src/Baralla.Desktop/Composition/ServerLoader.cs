using System.Reflection;
using System.Runtime.Loader;

namespace Baralla.Desktop;

/// <summary>
/// Loads the game's own server on demand from the folder "server" beside the game, into a load context of its
/// own, and starts it. The game references none of the server's assemblies, so it starts without them and
/// without the ASP.NET Core runtime: only a lobby that finds no server on this machine comes here. The web
/// framework comes from the machine's shared folder beside the .NET runtime the game runs on, or, in a
/// player's build that carries the runtime inside, from the game's own folder.
/// </summary>
public static class ServerLoader
{
    private const string MainAssembly = "Baralla.Server.dll";
    private const string WebFramework = "Microsoft.AspNetCore.App";

    private static readonly Lock Gate = new();
    private static readonly Dictionary<string, ServerLoadContext> Contexts = [];

    /// <summary>The server's folder beside the game, with its settings and sample data.</summary>
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "server");

    /// <summary>Starts the server of <paramref name="folder"/> (the one beside the game by default) with
    /// <paramref name="args"/> as its command line; disposing the result stops it. Throws
    /// <see cref="ServerNotAvailableException"/> when the server or its web framework is missing, and what the
    /// server throws when it cannot start (an <see cref="IOException"/> for an address in use).</summary>
    public static async Task<IAsyncDisposable> StartAsync(string[] args, string? folder = null)
    {
        folder ??= Folder;
        MethodInfo start;
        try
        {
            start = Context(folder).LoadFromAssemblyPath(Path.Combine(folder, MainAssembly))
                .GetType("Baralla.Server.EmbeddedServer", throwOnError: true)!
                .GetMethod("StartAsync", [typeof(string[])])
                ?? throw new ServerNotAvailableException($"{MainAssembly} in {folder} has no way to start it embedded");
        }
        catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException or TypeLoadException)
        {
            throw new ServerNotAvailableException($"the server in {folder} cannot be loaded ({e.Message})", e);
        }
        try
        {
            var starting = (Task<IAsyncDisposable>)start.Invoke(null, BindingFlags.DoNotWrapExceptions, null, [args], null)!;
            return await starting.ConfigureAwait(false);
        }
        catch (Exception e) when (e is FileNotFoundException or FileLoadException && e.Message.Contains("Microsoft.AspNetCore", StringComparison.Ordinal))
        {
            throw new ServerNotAvailableException(
                $"it needs the ASP.NET Core runtime ({WebFramework}), which is not installed beside the .NET runtime in {RuntimeFolder}", e);
        }
    }

    // One context for each server folder, however often the server starts and stops.
    private static ServerLoadContext Context(string folder)
    {
        lock (Gate)
        {
            var main = Path.GetFullPath(Path.Combine(folder, MainAssembly));
            if (!File.Exists(main))
                throw new ServerNotAvailableException($"there is no {MainAssembly} in {folder}");
            if (!Contexts.TryGetValue(main, out var context))
                Contexts[main] = context = new ServerLoadContext(main, WebFrameworkFolder());
            return context;
        }
    }

    // The folder of the running .NET runtime: ".../shared/Microsoft.NETCore.App/10.0.x" when it is shared, the
    // game's own folder when the game carries it.
    private static string RuntimeFolder => Path.GetDirectoryName(typeof(object).Assembly.Location) ?? "";

    /// <summary>The web framework of the same version as the runtime, else the newest of its major version; null
    /// when the machine has none (a player's build carries it in the game's own folder).</summary>
    private static string? WebFrameworkFolder()
    {
        var runtime = new DirectoryInfo(RuntimeFolder);
        var shared = runtime.Parent?.Parent;
        if (shared == null || !Version.TryParse(runtime.Name.Split('-')[0], out var version))
            return null;
        var frameworks = new DirectoryInfo(Path.Combine(shared.FullName, WebFramework));
        if (!frameworks.Exists)
            return null;
        var exact = Path.Combine(frameworks.FullName, runtime.Name);
        if (Directory.Exists(exact))
            return exact;
        return frameworks.EnumerateDirectories()
            .Select(d => (Folder: d.FullName, Version: Version.TryParse(d.Name.Split('-')[0], out var v) ? v : null))
            .Where(f => f.Version?.Major == version.Major)
            .OrderByDescending(f => f.Version)
            .Select(f => f.Folder)
            .FirstOrDefault();
    }

    // The server's own assemblies from its folder, as its dependency file lists them; the web framework from
    // the machine's shared folder; everything else (the runtime's own, or what the game's folder carries) from
    // the game's context.
    private sealed class ServerLoadContext(string main, string? webFramework) : AssemblyLoadContext("Baralla.Server")
    {
        private readonly AssemblyDependencyResolver _resolver = new(main);

        protected override Assembly? Load(AssemblyName name)
        {
            if (_resolver.ResolveAssemblyToPath(name) is { } path)
                return LoadFromAssemblyPath(path);
            if (webFramework != null && Path.Combine(webFramework, name.Name + ".dll") is var framework && File.Exists(framework))
                return LoadFromAssemblyPath(framework);
            return null;
        }

        protected override IntPtr LoadUnmanagedDll(string unmanagedDllName) =>
            _resolver.ResolveUnmanagedDllToPath(unmanagedDllName) is { } path ? LoadUnmanagedDllFromPath(path) : IntPtr.Zero;
    }
}

/// <summary>The game's own server is not there to start: its folder or the web framework it needs is missing.</summary>
public sealed class ServerNotAvailableException(string message, Exception? inner = null) : Exception(message, inner);
