using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.InteropServices;
using Engine.Input;
using Raylib_cs;

namespace Engine.RaylibHost;

public sealed partial class RaylibInputBackend
{
    /// <summary>
    /// Catches mouse clicks whose press and release both arrive between two frames (a touchpad
    /// tap, <c>xdotool click</c>). Raylib keeps only the button's current state, so such a click
    /// leaves no trace there; the GLFW inside raylib can keep it ("sticky" buttons: a released
    /// button reads as pressed once more). Raylib does not export those two GLFW calls, so they
    /// are looked up in the library's own symbol table (ELF, as shipped for Linux) relative to
    /// an export whose address the loader gives. Wherever that does not work out (another
    /// platform, a stripped library) this is simply absent and clicks work as raylib reports them.
    /// </summary>
    private sealed unsafe class StickyMouse
    {
        private const int GlfwStickyMouseButtons = 0x00033003;
        private const int GlfwPress = 1;

        private readonly delegate* unmanaged[Cdecl]<nint, int, int> _getMouseButton;
        private readonly nint _window;

        private StickyMouse(nint window, delegate* unmanaged[Cdecl]<nint, int, int> getMouseButton)
        {
            _window = window;
            _getMouseButton = getMouseButton;
        }

        /// <summary>The button was held at some moment since the last call (the call clears what it kept).</summary>
        public bool WasDown(int button) => _getMouseButton(_window, button) == GlfwPress;

        /// <summary>The two GLFW calls (0 where not found) and why not. Reading the library's symbol
        /// table takes tens of milliseconds and needs no window, so it is done once, on whichever
        /// thread asks first (the host asks beside opening the window).</summary>
        private static readonly Lazy<(nint SetInputMode, nint GetMouseButton, string? Why)> Located = new(Locate);

        /// <summary>Looks the GLFW calls up now, if nobody has yet (any thread).</summary>
        public static void LocateCalls() => _ = Located.Value;

        private static (nint, nint, string?) Locate()
        {
            if (!OperatingSystem.IsLinux()) return (0, 0, "only looked up on Linux");
            try
            {
                return Find(out var setInputMode, out var getMouseButton, out string? why) ? (setInputMode, getMouseButton, null) : (0, 0, why);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or FormatException)
            {
                return (0, 0, e.Message);
            }
        }

        /// <summary>Turns sticky buttons on for raylib's window; null (and one log line) where that is not possible.</summary>
        public static StickyMouse? TryCreate()
        {
            string? why;
            var window = (nint)Raylib.GetWindowHandle();
            if (window == 0) why = "no window handle";
            else
            {
                var (setInputMode, getMouseButton, notFound) = Located.Value;
                why = notFound;
                if (why is null)
                {
                    ((delegate* unmanaged[Cdecl]<nint, int, int, void>)setInputMode)(window, GlfwStickyMouseButtons, 1);
                    return new StickyMouse(window, (delegate* unmanaged[Cdecl]<nint, int, int>)getMouseButton);
                }
            }
            Log.Info($"mouse clicks shorter than a frame may be missed ({why})");
            return null;
        }

        private static bool Find(out nint setInputMode, out nint getMouseButton, out string? why)
        {
            setInputMode = getMouseButton = 0;
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)
                || !NativeLibrary.TryGetExport(lib, "GetWindowHandle", out var anchor))
            {
                why = "raylib's library not found";
                return false;
            }
            var maps = ReadMaps();
            string? path = null;
            foreach (var m in maps)
                if ((ulong)anchor >= m.Start && (ulong)anchor < m.End) { path = m.Path; break; }
            if (path is null)
            {
                why = "raylib's library file not found";
                return false;
            }

            var symbols = ReadFunctionSymbols(path, "GetWindowHandle", "glfwSetInputMode", "glfwGetMouseButton");
            if (symbols is null || symbols[0] == 0 || symbols[1] == 0 || symbols[2] == 0)
            {
                why = "no GLFW symbols in " + Path.GetFileName(path);
                return false;
            }
            ulong bias = (ulong)anchor - symbols[0];
            ulong set = bias + symbols[1], get = bias + symbols[2];
            // Only call into code the loader mapped executable from that very file.
            if (bias % 4096 != 0 || !InCode(maps, path, set) || !InCode(maps, path, get))
            {
                why = "GLFW symbols do not match the loaded library";
                return false;
            }
            setInputMode = (nint)set;
            getMouseButton = (nint)get;
            why = null;
            return true;
        }

        private readonly record struct Mapping(ulong Start, ulong End, bool Executable, string Path);

        private static List<Mapping> ReadMaps()
        {
            var list = new List<Mapping>();
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                // "start-end perms offset dev inode path"
                var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length < 6 || parts[5].Length == 0 || parts[5][0] != '/') continue;
                int dash = parts[0].IndexOf('-');
                if (dash < 0) continue;
                ulong start = ulong.Parse(parts[0].AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
                ulong end = ulong.Parse(parts[0].AsSpan(dash + 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
                list.Add(new Mapping(start, end, parts[1].Contains('x'), parts[5].Trim()));
            }
            return list;
        }

        private static bool InCode(List<Mapping> maps, string path, ulong address)
        {
            foreach (var m in maps)
                if (m.Executable && m.Path == path && address >= m.Start && address < m.End) return true;
            return false;
        }

        /// <summary>The values of the named function symbols in a 64-bit little-endian ELF file's symbol table (0: not there); null when the file is no such ELF or has no table.</summary>
        private static ulong[]? ReadFunctionSymbols(string path, params string[] names)
        {
            using var file = File.OpenRead(path);
            var head = Read(file, 0, 64);
            if (head.Length < 64 || head[0] != 0x7F || head[1] != (byte)'E' || head[2] != (byte)'L' || head[3] != (byte)'F'
                || head[4] != 2 || head[5] != 1)
                return null;
            long shoff = (long)U64(head, 0x28);
            int shentsize = U16(head, 0x3A), shnum = U16(head, 0x3C);
            if (shoff <= 0 || shentsize < 64 || shnum <= 0) return null;
            var sections = Read(file, shoff, shentsize * shnum);
            for (int i = 0; i < shnum; i++)
            {
                int at = i * shentsize;
                if (U32(sections, at + 4) != 2) continue; // SHT_SYMTAB
                long symOff = (long)U64(sections, at + 0x18), symSize = (long)U64(sections, at + 0x20);
                int link = (int)U32(sections, at + 0x28);
                long entSize = (long)U64(sections, at + 0x38);
                if (entSize < 24 || link <= 0 || link >= shnum) return null;
                int strAt = link * shentsize;
                var strings = Read(file, (long)U64(sections, strAt + 0x18), (int)U64(sections, strAt + 0x20));
                var table = Read(file, symOff, (int)symSize);
                var wanted = new byte[names.Length][];
                for (int n = 0; n < names.Length; n++) wanted[n] = System.Text.Encoding.ASCII.GetBytes(names[n]);
                var found = new ulong[names.Length];
                for (long s = 0; s + 24 <= table.Length; s += entSize)
                {
                    int sym = (int)s;
                    if ((table[sym + 4] & 0xF) != 2) continue; // STT_FUNC
                    int name = (int)U32(table, sym);
                    if (name <= 0 || name >= strings.Length) continue;
                    int end = Array.IndexOf(strings, (byte)0, name);
                    if (end < 0) continue;
                    var span = strings.AsSpan(name, end - name);
                    for (int n = 0; n < names.Length; n++)
                        if (found[n] == 0 && span.SequenceEqual(wanted[n])) found[n] = U64(table, sym + 8);
                }
                return found;
            }
            return null;
        }

        private static byte[] Read(FileStream file, long offset, int count)
        {
            if (offset < 0 || count < 0 || offset + count > file.Length) throw new FormatException("ELF table outside the file");
            var buffer = new byte[count];
            file.Position = offset;
            file.ReadExactly(buffer);
            return buffer;
        }

        private static ushort U16(byte[] b, int at) => BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(at));
        private static uint U32(byte[] b, int at) => BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(at));
        private static ulong U64(byte[] b, int at) => BinaryPrimitives.ReadUInt64LittleEndian(b.AsSpan(at));
    }
}
