namespace Rondavo.Platform;

/// <summary>Takes a picture of the screen as it was last drawn.</summary>
public interface IScreenCapture
{
    /// <summary>
    /// Writes the whole screen, as drawn in the frame that just ended, to <paramref name="path"/> as a PNG of
    /// the screen's size with 8 bits per colour channel and no transparency, replacing any earlier file (its
    /// folder is made when missing). Called at the end of a frame (<see cref="Wait.EndOfFrame"/>). False when
    /// no picture could be written.
    /// </summary>
    bool CapturePng(string path);
}
