/*
 * Shares a file, given by its path, with a subject and text.
 */
namespace Rondavo.Platform;

public interface IShareSheet
{
    void Share(string filePath, string subject, string text);
}
