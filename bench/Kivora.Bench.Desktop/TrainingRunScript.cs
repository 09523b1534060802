/*
 * Builds a bench script as plain text, one command per line: a start sequence, one identical block
 * per question, then a wait for the retry button and a quit.
 */
namespace Kivora.Bench.Desktop;

/// <summary>The scripted ten-question training run the bench plays in the real window.</summary>
public static class TrainingRunScript
{
    public const int Questions = 10;

    public static string Text()
    {
        var sb = new System.Text.StringBuilder();
        sb.AppendLine("waitfor okButton 30");
        sb.AppendLine("wait 3");
        sb.AppendLine("click QNumButton1");
        sb.AppendLine("wait 0.5");
        sb.AppendLine("click okButton");
        for (int q = 0; q < Questions; q++)
        {
            sb.AppendLine("waitfor passButton 60");
            sb.AppendLine("wait 1.5");
            sb.AppendLine("key space");
            sb.AppendLine("waitfor answerButton1 5");
            sb.AppendLine("wait 1.0");
            // The key runs from 1 to 4 and wraps around, so the ten questions press 1, 2, 3, 4, 1,
            // 2, 3, 4, 1, 2.
            sb.AppendLine($"key {1 + q % 4}");
        }
        sb.AppendLine("waitfor retryButton 60");
        sb.AppendLine("wait 3");
        sb.AppendLine("quit");
        return sb.ToString();
    }
}
