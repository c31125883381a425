using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Primitives;

namespace Tessera.Platform.Web;

/// <summary>
/// The files the server hands out: regular files under one root folder,
/// nothing else. Each request's file is opened once, without following a link
/// in its last name, and served from that very handle only when its real path
/// lies inside the root; the handle is closed when the request ends. FIFOs,
/// sockets, devices, folders, links out of the root and every name that
/// starts with a dot (in any segment) are not found. Whatever serves files of
/// the root goes through here (the server and the game's own handler), so the
/// rules are the same for every route. The handle goes to
/// <paramref name="keepUntilAnswered"/>, which closes it once the answer has gone.
/// </summary>
sealed class RootFileProvider(string root, Action<IDisposable> keepUntilAnswered) : IFileProvider
{
    /// <summary>The real path of the folder to serve, every symbolic link along it resolved; the folder must exist.</summary>
    public static string RootOf(string rootFolder)
    {
        if (!Directory.Exists(rootFolder)) throw new DirectoryNotFoundException($"the folder to serve does not exist: {rootFolder}");
        return RealPath(Path.GetFullPath(rootFolder));
    }

    /// <summary>The path with every symbolic link along it resolved.</summary>
    static string RealPath(string full)
    {
        var parts = full.Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        var at = Path.GetPathRoot(full) ?? "/";
        foreach (var name in parts.Skip(OperatingSystem.IsWindows() ? 1 : 0))
        {
            at = Path.Join(at, name);
            var info = new DirectoryInfo(at);
            if (info.LinkTarget != null && info.ResolveLinkTarget(returnFinalTarget: true) is { } t) at = t.FullName;
        }
        return at.TrimEnd(Path.DirectorySeparatorChar);
    }

    public IFileInfo GetFileInfo(string subpath)
    {
        var names = subpath.TrimStart('/').Split('/');
        if (names.Any(IsHidden)) return new NotFoundFileInfo(subpath);
        var path = Path.Join([root, .. names]);
        var opened = OperatingSystem.IsLinux() ? NoFollowOpen.Open(path) : NoFollowOpen.OpenByName(path);
        if (opened == null) return new NotFoundFileInfo(subpath);
        keepUntilAnswered(opened.Handle);
        if (!opened.RealPath.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            opened.Handle.Dispose();
            return new NotFoundFileInfo(subpath);
        }
        return new OpenedFileInfo(names[^1], opened);
    }

    /// <summary>
    /// A name that is never served: empty, a dot segment, or a dot-file or
    /// dot-folder (".git", ".env", ".htpasswd"), which a folder of content
    /// may hold without meaning to publish it.
    /// </summary>
    public static bool IsHidden(string name) => name.Length == 0 || name[0] == '.';

    public IDirectoryContents GetDirectoryContents(string subpath) => NotFoundDirectoryContents.Singleton;

    public IChangeToken Watch(string filter) => NullChangeToken.Singleton;

    sealed class OpenedFileInfo(string name, OpenedFile file) : IFileInfo
    {
        public bool Exists => true;
        public long Length => file.Length;
        // No path: the server must read the handle it checked, never open the name again.
        public string? PhysicalPath => null;
        public string Name => name;
        public DateTimeOffset LastModified => file.LastModified;
        public bool IsDirectory => false;

        public Stream CreateReadStream()
        {
            var stream = new FileStream(file.Handle, FileAccess.Read, bufferSize: 0);
            stream.Position = 0;
            return stream;
        }
    }
}
