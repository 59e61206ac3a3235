namespace Merla.Platform.Raylib.Host;

/// <summary>
/// An open connection to an X server. An X server left with no client resets itself and, while it
/// does, drops every new connection; keeping this one open until the window library has connected
/// means the check's own disconnection can never cause that.
/// </summary>
internal sealed unsafe class XConnection(nint display, delegate* unmanaged<nint, int> close) : IDisposable
{
    private nint _display = display;

    public void Dispose()
    {
        if (_display == 0) return;
        close(_display);
        _display = 0;
    }
}
