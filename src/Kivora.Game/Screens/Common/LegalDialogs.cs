using Kivora.Engine;

namespace Kivora.Game;

/// <summary>The terms-of-use and privacy-policy dialogs ("rRDialog", "pPDialog"), as the home and the settings show them.</summary>
public static class LegalDialogs
{
    /// <param name="terms">the screen's terms handler (false closes)</param>
    /// <param name="termsClose">the close button's node name, as the screen's scripts address it</param>
    public static void Build(Node canvas, Action<bool> terms, string termsClose, Action<bool> privacy, string privacyClose)
    {
        var rr = DialogFrame.Build(canvas, "rRDialog", LegalTexts.TermsTitle, 980, 1640).ClosesOnBack(() => terms(false));
        rr.AddScrollingMessage("termsText", LegalTexts.TermsOfUse);
        rr.AddOk(termsClose, "閉じる", () => terms(false), Theme.ButtonBlue);

        var pp = DialogFrame.Build(canvas, "pPDialog", LegalTexts.PrivacyTitle, 980, 1640).ClosesOnBack(() => privacy(false));
        pp.AddScrollingMessage("privacyText", LegalTexts.PrivacyPolicy);
        pp.AddOk(privacyClose, "閉じる", () => privacy(false), Theme.ButtonBlue);
    }
}
