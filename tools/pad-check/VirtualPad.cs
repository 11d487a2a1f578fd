using System.Runtime.InteropServices;
using System.Text;

namespace Dropwell.PadCheck;

/// <summary>
/// A gamepad that exists only in the window's own SDL: a virtual joystick (SDL_JoystickAttachVirtualEx)
/// with eleven buttons, six axes and one hat, made a game controller by a mapping added for its GUID
/// before it is plugged in, so SDL announces it as a controller and the window library opens it as
/// it would a real pad. Its buttons, axes and hat are set from any thread; SDL takes them in at the
/// next event pump. Every call goes through SDL's own joystick lock.
/// </summary>
public sealed unsafe class VirtualPad : IDisposable
{
    // SDL's controller button order: the physical buttons of this pad, by the mapping below
    public const int ButtonA = 0, ButtonB = 1, ButtonX = 2, ButtonY = 3, ButtonBack = 4, ButtonGuide = 5, ButtonStart = 6;
    public const int ButtonCount = 11, AxisCount = 6;
    public const int AxisLeftX = 0, AxisLeftY = 1, AxisLeftTrigger = 4, AxisRightTrigger = 5;
    // SDL_HAT_*
    public const byte HatCentred = 0, HatUp = 1, HatRight = 2, HatDown = 4, HatLeft = 8;

    public const string Name = "Dropwell check pad";

    [StructLayout(LayoutKind.Sequential)]
    struct JoystickGuid { public ulong Low, High; }

    // SDL_VirtualJoystickDesc, version 1 (SDL 2.26 on): 8 shorts, two masks, the name, the
    // user data and six callbacks, 88 bytes on a 64-bit machine
    [StructLayout(LayoutKind.Sequential)]
    struct VirtualJoystickDesc
    {
        public ushort Version, Type, AxisCount, ButtonCount, HatCount, VendorId, ProductId, Padding;
        public uint ButtonMask, AxisMask;
        public byte* Name;
        public IntPtr UserData, Update, SetPlayerIndex, Rumble, RumbleTriggers, SetLed, SendEffect;
    }

    readonly IntPtr lib;
    readonly IntPtr joystick;
    readonly delegate* unmanaged[Cdecl]<IntPtr, int, byte, int> setButton;
    readonly delegate* unmanaged[Cdecl]<IntPtr, int, short, int> setAxis;
    readonly delegate* unmanaged[Cdecl]<IntPtr, int, byte, int> setHat;
    readonly delegate* unmanaged[Cdecl]<IntPtr, void> close;

    /// <summary>The controller mapping it was plugged in with.</summary>
    public string Mapping { get; }

    VirtualPad(IntPtr lib, IntPtr joystick, string mapping)
    {
        this.lib = lib;
        this.joystick = joystick;
        Mapping = mapping;
        setButton = (delegate* unmanaged[Cdecl]<IntPtr, int, byte, int>)NativeLibrary.GetExport(lib, "SDL_JoystickSetVirtualButton");
        setAxis = (delegate* unmanaged[Cdecl]<IntPtr, int, short, int>)NativeLibrary.GetExport(lib, "SDL_JoystickSetVirtualAxis");
        setHat = (delegate* unmanaged[Cdecl]<IntPtr, int, byte, int>)NativeLibrary.GetExport(lib, "SDL_JoystickSetVirtualHat");
        close = (delegate* unmanaged[Cdecl]<IntPtr, void>)NativeLibrary.GetExport(lib, "SDL_JoystickClose");
    }

    /// <summary>
    /// The standard layout: A, B, X, Y, Back, Guide, Start, the sticks' clicks and the shoulders on
    /// buttons 0 to 10, the D-pad on the hat, the sticks and triggers on axes 0 to 5.
    /// <paramref name="swapAB"/> gives a mapping broken on purpose: the pad's A reads as B and its B as A.
    /// </summary>
    public static string MappingFor(string guid, bool swapAB) =>
        guid + "," + Name + "," + (swapAB ? "a:b1,b:b0," : "a:b0,b:b1,")
        + "x:b2,y:b3,back:b4,guide:b5,start:b6,leftstick:b7,rightstick:b8,leftshoulder:b9,rightshoulder:b10,"
        + "dpup:h0.1,dpright:h0.2,dpdown:h0.4,dpleft:h0.8,"
        + "leftx:a0,lefty:a1,rightx:a2,righty:a3,lefttrigger:a4,righttrigger:a5,";

    /// <summary>
    /// Plugs the pad into the SDL loaded as <paramref name="lib"/> (initialised, with its game
    /// controllers). SDL makes a virtual joystick's GUID from its description alone, so a first
    /// attach tells the GUID, the mapping is added for it, and the second attach is a controller.
    /// </summary>
    public static VirtualPad Attach(IntPtr lib, bool swapAB)
    {
        var attach = (delegate* unmanaged[Cdecl]<VirtualJoystickDesc*, int>)NativeLibrary.GetExport(lib, "SDL_JoystickAttachVirtualEx");
        var detach = (delegate* unmanaged[Cdecl]<int, int>)NativeLibrary.GetExport(lib, "SDL_JoystickDetachVirtual");
        var deviceGuid = (delegate* unmanaged[Cdecl]<int, JoystickGuid>)NativeLibrary.GetExport(lib, "SDL_JoystickGetDeviceGUID");
        var guidString = (delegate* unmanaged[Cdecl]<JoystickGuid, byte*, int, void>)NativeLibrary.GetExport(lib, "SDL_JoystickGetGUIDString");
        var addMapping = (delegate* unmanaged[Cdecl]<byte*, int>)NativeLibrary.GetExport(lib, "SDL_GameControllerAddMapping");
        var isController = (delegate* unmanaged[Cdecl]<int, int>)NativeLibrary.GetExport(lib, "SDL_IsGameController");
        var open = (delegate* unmanaged[Cdecl]<int, IntPtr>)NativeLibrary.GetExport(lib, "SDL_JoystickOpen");

        var name = Encoding.UTF8.GetBytes(Name + "\0");
        fixed (byte* n = name)
        {
            var desc = new VirtualJoystickDesc
            {
                Version = 1,
                Type = 0, // unknown: only the mapping makes it a controller
                AxisCount = AxisCount,
                ButtonCount = ButtonCount,
                HatCount = 1,
                Name = n,
            };
            int index = attach(&desc);
            if (index < 0) throw new InvalidOperationException("SDL_JoystickAttachVirtualEx failed: " + Error(lib));
            var guid = deviceGuid(index);
            var text = stackalloc byte[64];
            guidString(guid, text, 64);
            string guidText = Marshal.PtrToStringUTF8((IntPtr)text)!;
            if (detach(index) != 0) throw new InvalidOperationException("SDL_JoystickDetachVirtual failed: " + Error(lib));

            string mapping = MappingFor(guidText, swapAB);
            var m = Encoding.UTF8.GetBytes(mapping + "\0");
            fixed (byte* mp = m)
                if (addMapping(mp) < 0) throw new InvalidOperationException("SDL_GameControllerAddMapping failed: " + Error(lib));

            index = attach(&desc);
            if (index < 0) throw new InvalidOperationException("SDL_JoystickAttachVirtualEx failed: " + Error(lib));
            if (isController(index) == 0) throw new InvalidOperationException("SDL does not take the virtual pad for a game controller: " + Error(lib));
            var joystick = open(index);
            if (joystick == IntPtr.Zero) throw new InvalidOperationException("SDL_JoystickOpen failed: " + Error(lib));
            var pad = new VirtualPad(lib, joystick, mapping);
            // at rest: the triggers' rest is the axis' low end
            pad.Axis(AxisLeftTrigger, short.MinValue);
            pad.Axis(AxisRightTrigger, short.MinValue);
            return pad;
        }
    }

    public void Button(int button, bool down) => Check(setButton(joystick, button, (byte)(down ? 1 : 0)), "button");
    public void Axis(int axis, short value) => Check(setAxis(joystick, axis, value), "axis");
    public void Hat(byte value) => Check(setHat(joystick, 0, value), "hat");

    void Check(int result, string what)
    {
        if (result != 0) throw new InvalidOperationException($"SDL_JoystickSetVirtual ({what}) failed: " + Error(lib));
    }

    static string Error(IntPtr lib)
    {
        var get = (delegate* unmanaged[Cdecl]<byte*>)NativeLibrary.GetExport(lib, "SDL_GetError");
        return Marshal.PtrToStringUTF8((IntPtr)get()) ?? "";
    }

    public void Dispose() => close(joystick);
}
