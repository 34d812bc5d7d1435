using Baralla.Engine;

namespace Baralla.Desktop;

/// <summary>The system clipboard through SDL, which MonoGame's window already runs on.</summary>
public sealed class SdlClipboard : IClipboard
{
    private bool _broken;

    public void SetText(string text)
    {
        if (_broken)
            return;
        try
        {
            Sdl.EnsureResolver();
            if (Sdl.SetClipboardText(text ?? "") != 0)
                HostLog.Warn("The clipboard refused the text.");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _broken = true;
            HostLog.Warn($"No clipboard: {e.Message}");
        }
    }

    public string GetText()
    {
        if (_broken)
            return "";
        try
        {
            Sdl.EnsureResolver();
            // SDL hands over a copy that is ours to free, an empty one when the clipboard holds no text.
            var text = Sdl.GetClipboardText();
            if (text == IntPtr.Zero)
                return "";
            try
            {
                return System.Runtime.InteropServices.Marshal.PtrToStringUTF8(text) ?? "";
            }
            finally
            {
                Sdl.Free(text);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _broken = true;
            HostLog.Warn($"No clipboard: {e.Message}");
            return "";
        }
    }
}
