namespace Seafloor.Desktop.Window;

/// <summary>
/// When to hand the C heap's free pages back: a few frames after the scene's picture changed
/// size or multisampling (auto quality's steps), when the driver has let go of the old picture's
/// buffers (it frees them only once the frames that drew into them are done). A picture that
/// changes again before then starts the count over, so a run of steps costs one trim.
/// </summary>
public sealed class HeapTrimSchedule
{
    /// <summary>Frames between a change of the picture and the trim.</summary>
    public const int FramesAfterChange = 3;

    private (int Width, int Height, bool Msaa) _picture;
    private int _countdown;

    /// <summary>Takes the picture a frame was drawn at; true on the frame the heap should be trimmed.</summary>
    public bool Observe(int width, int height, bool msaa)
    {
        if ((width, height, msaa) != _picture)
        {
            _picture = (width, height, msaa);
            _countdown = FramesAfterChange;
            return false;
        }
        return _countdown > 0 && --_countdown == 0;
    }
}
