namespace Rondavo.Desktop.Text;

/// <summary>
/// Texts kept in display form: their letters are Arabic presentation forms already written in the order they
/// are drawn, so they are drawn as stored. A text is taken so only when every right-to-left letter in it is a
/// presentation form and at least one is a letter's form (U+FB50-FDCF, U+FE70-FEFC), as in the game's stored
/// texts; anywhere else presentation forms are ordinary Arabic letters, so a price written with the rial sign
/// (U+FDFC) or a name pasted in presentation forms beside ordinary letters is ordered and shaped as any text.
/// </summary>
internal static class DisplayForm
{
    public static bool Holds(string text)
    {
        bool letterForm = false;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c is >= '\uFB50' and <= '\uFDCF' or >= '\uFE70' and <= '\uFEFC')
            {
                letterForm = true;
                continue;
            }
            if (c is >= '\uFDF0' and <= '\uFDFF')
            {
                continue;
            }
            int code = char.IsSurrogatePair(text, i) ? char.ConvertToUtf32(c, text[++i]) : c;
            if (BidiCharacters.IsRightToLeft(BidiCharacters.Classify(code)))
            {
                return false;
            }
        }
        return letterForm;
    }
}
