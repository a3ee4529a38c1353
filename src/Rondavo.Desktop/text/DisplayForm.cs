namespace Rondavo.Desktop.Text;

/// <summary>Texts kept in display form: their letters are Arabic presentation forms already written in the
/// order they are drawn, so they are drawn as stored.</summary>
internal static class DisplayForm
{
    public static bool Holds(string text)
    {
        foreach (char c in text)
        {
            if (c is >= '\uFB50' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFC')
            {
                return true;
            }
        }
        return false;
    }
}
