using System.Runtime.InteropServices;
using Engine.Core;

namespace Engine.Input;

/// <summary>
/// The SDL library MonoGame runs on, reached directly for two things MonoGame does not give: mouse presses shorter
/// than a frame (MonoGame polls the buttons once a frame; an event watch sees every press), and a way to put events in
/// SDL's queue as a device would (the window's input scripts, <see cref="Hosts.InputScript"/>). Everything here fails
/// quietly: without the library the game plays as before.
/// </summary>
internal static class Sdl
{
    // Event types and the offsets of the fields used, from SDL2's public event structures.
    public const uint KeyDown = 0x300, KeyUp = 0x301, TextInput = 0x303, MouseButtonDown = 0x401, MouseButtonUp = 0x402, MouseWheel = 0x403;
    const int EventSize = 56;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] delegate int EventFilter(IntPtr userdata, IntPtr sdlEvent);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] delegate void WatchFn(IntPtr filter, IntPtr userdata);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] delegate int PushFn(IntPtr sdlEvent);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] delegate uint WindowIdFn(IntPtr window);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] delegate int AttachFn(int type, int axes, int buttons, int hats);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] delegate IntPtr OpenFn(int index);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] delegate int SetAxisFn(IntPtr joystick, int axis, short value);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] delegate int SetButtonFn(IntPtr joystick, int button, byte value);

    static AttachFn? attachVirtual;
    static OpenFn? openJoystick;
    static SetAxisFn? setAxis;
    static SetButtonFn? setButton;
    static bool tried;
    static WatchFn? addWatch, delWatch;
    static PushFn? push;
    static WindowIdFn? windowId;
    static EventFilter? filter; // kept alive while SDL holds its pointer
    static IntPtr filterPointer, buffer;
    static int pressed;

    static bool Load()
    {
        if (tried) return push != null;
        tried = true;
        try
        {
            var lib = Open();
            if (lib == IntPtr.Zero) { Log.Warning("SDL not found: mouse presses shorter than a frame may be missed"); return false; }
            addWatch = Get<WatchFn>(lib, "SDL_AddEventWatch");
            delWatch = Get<WatchFn>(lib, "SDL_DelEventWatch");
            push = Get<PushFn>(lib, "SDL_PushEvent");
            windowId = Get<WindowIdFn>(lib, "SDL_GetWindowID");
            // Virtual joysticks came with SDL 2.0.14; an older library simply has no virtual pad.
            if (NativeLibrary.TryGetExport(lib, "SDL_JoystickAttachVirtual", out var attach))
            {
                attachVirtual = Marshal.GetDelegateForFunctionPointer<AttachFn>(attach);
                openJoystick = Get<OpenFn>(lib, "SDL_JoystickOpen");
                setAxis = Get<SetAxisFn>(lib, "SDL_JoystickSetVirtualAxis");
                setButton = Get<SetButtonFn>(lib, "SDL_JoystickSetVirtualButton");
            }
            buffer = Marshal.AllocHGlobal(EventSize);
            return true;
        }
        catch (Exception e)
        {
            Log.Warning($"SDL could not be reached ({e.Message}): mouse presses shorter than a frame may be missed");
            push = null;
            return false;
        }
    }

    static IntPtr Open()
    {
        string name = OperatingSystem.IsWindows() ? "SDL2.dll" : OperatingSystem.IsMacOS() ? "libSDL2-2.0.0.dylib" : "libSDL2-2.0.so.0";
        // MonoGame has loaded it already; asking by the same name gives the same library.
        if (NativeLibrary.TryLoad(name, typeof(Sdl).Assembly, null, out var lib)) return lib;
        var rid = (OperatingSystem.IsWindows() ? "win" : OperatingSystem.IsMacOS() ? "osx" : "linux") + "-" + RuntimeInformation.ProcessArchitecture.ToString().ToLowerInvariant();
        foreach (var path in new[] { Path.Combine(AppContext.BaseDirectory, name), Path.Combine(AppContext.BaseDirectory, "runtimes", rid, "native", name) })
            if (File.Exists(path) && NativeLibrary.TryLoad(path, out lib)) return lib;
        return IntPtr.Zero;
    }

    static T Get<T>(IntPtr lib, string export) where T : Delegate =>
        Marshal.GetDelegateForFunctionPointer<T>(NativeLibrary.GetExport(lib, export));

    /// <summary>Starts counting mouse presses as SDL receives them; false without SDL.</summary>
    public static bool WatchMouse()
    {
        if (!Load() || addWatch == null || filterPointer != IntPtr.Zero) return filterPointer != IntPtr.Zero;
        filter = OnEvent;
        filterPointer = Marshal.GetFunctionPointerForDelegate(filter);
        addWatch(filterPointer, IntPtr.Zero);
        return true;
    }

    /// <summary>Stops the watch.</summary>
    public static void StopWatching()
    {
        if (filterPointer == IntPtr.Zero || delWatch == null) return;
        delWatch(filterPointer, IntPtr.Zero);
        filterPointer = IntPtr.Zero;
        filter = null;
    }

    /// <summary>The mouse buttons (<see cref="MouseButtons"/> bits) that went down since the last call.</summary>
    public static MouseButtons TakePressed() => (MouseButtons)Interlocked.Exchange(ref pressed, 0);

    // Runs on whichever thread SDL queues the event from: it only sets bits.
    static int OnEvent(IntPtr userdata, IntPtr sdlEvent)
    {
        if ((uint)Marshal.ReadInt32(sdlEvent) == MouseButtonDown)
        {
            var bit = ButtonBit(Marshal.ReadByte(sdlEvent, 16));
            if (bit != MouseButtons.None) Interlocked.Or(ref pressed, (int)bit);
        }
        return 1;
    }

    static MouseButtons ButtonBit(int sdlButton) => sdlButton switch
    {
        1 => MouseButtons.Left, 2 => MouseButtons.Middle, 3 => MouseButtons.Right, 4 => MouseButtons.Back, 5 => MouseButtons.Forward,
        _ => MouseButtons.None,
    };

    static int SdlButton(MouseButtons b) => b switch
    {
        MouseButtons.Middle => 2, MouseButtons.Right => 3, MouseButtons.Back => 4, MouseButtons.Forward => 5, _ => 1,
    };

    static uint Window(IntPtr window) => window != IntPtr.Zero && windowId != null ? windowId(window) : 0;

    static void Clear() { for (int i = 0; i < EventSize; i += 4) Marshal.WriteInt32(buffer, i, 0); }

    static bool Push() => push != null && push(buffer) >= 0;

    /// <summary>Queues a key going down (or repeating) or up, as the keyboard sends it.</summary>
    public static bool PushKey(IntPtr window, bool down, int scancode, int keycode, ushort modifiers, bool repeat = false)
    {
        if (!Load()) return false;
        Clear();
        Marshal.WriteInt32(buffer, 0, (int)(down ? KeyDown : KeyUp));
        Marshal.WriteInt32(buffer, 8, (int)Window(window));
        Marshal.WriteByte(buffer, 12, (byte)(down ? 1 : 0));
        Marshal.WriteByte(buffer, 13, (byte)(repeat ? 1 : 0));
        Marshal.WriteInt32(buffer, 16, scancode);
        Marshal.WriteInt32(buffer, 20, keycode);
        Marshal.WriteInt16(buffer, 24, (short)modifiers);
        return Push();
    }

    /// <summary>Queues text as the system composes it (up to 31 bytes of UTF-8 an event).</summary>
    public static bool PushText(IntPtr window, string text)
    {
        if (!Load()) return false;
        var bytes = System.Text.Encoding.UTF8.GetBytes(text);
        if (bytes.Length > 31) return false;
        Clear();
        Marshal.WriteInt32(buffer, 0, (int)TextInput);
        Marshal.WriteInt32(buffer, 8, (int)Window(window));
        Marshal.Copy(bytes, 0, buffer + 12, bytes.Length);
        return Push();
    }

    /// <summary>Queues a mouse button going down or up at a window position.</summary>
    public static bool PushMouseButton(IntPtr window, bool down, MouseButtons button, int x, int y)
    {
        if (!Load()) return false;
        Clear();
        Marshal.WriteInt32(buffer, 0, (int)(down ? MouseButtonDown : MouseButtonUp));
        Marshal.WriteInt32(buffer, 8, (int)Window(window));
        Marshal.WriteByte(buffer, 16, (byte)SdlButton(button));
        Marshal.WriteByte(buffer, 17, (byte)(down ? 1 : 0));
        Marshal.WriteByte(buffer, 18, 1);
        Marshal.WriteInt32(buffer, 20, x);
        Marshal.WriteInt32(buffer, 24, y);
        return Push();
    }

    // The virtual pad is a game controller: buttons and axes in SDL's game-controller order, which SDL maps as such.
    const int ControllerType = 1, PadAxes = 6, PadButtons = 15;

    /// <summary>Plugs a virtual game pad into SDL (it arrives as a real one would); null without support.</summary>
    public static IntPtr AttachVirtualPad()
    {
        if (!Load() || attachVirtual == null || openJoystick == null) return IntPtr.Zero;
        int index = attachVirtual(ControllerType, PadAxes, PadButtons, 0);
        return index < 0 ? IntPtr.Zero : openJoystick(index);
    }

    /// <summary>Sets a virtual pad's button by SDL's game-controller index (0 A/south, 1 B/east, 6 start, 11-14 the d-pad).</summary>
    public static void SetPadButton(IntPtr pad, int button, bool down) { if (pad != IntPtr.Zero) setButton?.Invoke(pad, button, (byte)(down ? 1 : 0)); }

    /// <summary>Sets a virtual pad's axis (0 left x, 1 left y with down positive, 2-3 right stick, 4-5 triggers), -1 to 1.</summary>
    public static void SetPadAxis(IntPtr pad, int axis, float value) =>
        setAxis?.Invoke(pad, axis, (short)Math.Clamp(value * 32767f, -32768f, 32767f));

    /// <summary>Queues a turn of the wheel, in notches (positive away from the player).</summary>
    public static bool PushWheel(IntPtr window, int notches)
    {
        if (!Load()) return false;
        Clear();
        Marshal.WriteInt32(buffer, 0, (int)MouseWheel);
        Marshal.WriteInt32(buffer, 8, (int)Window(window));
        Marshal.WriteInt32(buffer, 20, notches);
        Marshal.WriteInt32(buffer, 32, BitConverter.SingleToInt32Bits(notches));
        return Push();
    }
}
