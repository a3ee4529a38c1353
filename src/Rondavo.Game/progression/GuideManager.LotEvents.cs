namespace Rondavo.Progression;

/// <summary>What the lot tells the tutorial. Each event acts only at its own step of the tutorial; the steps
/// fill in the <c>On...</c> parts.</summary>
public sealed partial class GuideManager
{
    /// <summary>Any merge.</summary>
    public void MergeStep() => OnMergeStep();

    /// <summary>A merge that made a new highest car level.</summary>
    public void MergeStep2() => OnMergeStep2();

    /// <summary>The player called a driving car back.</summary>
    public void ReturnCar() => OnReturnCar();

    /// <summary>A gift box started opening.</summary>
    public void OpenGiftBox() => OnOpenGiftBox();

    partial void OnMergeStep();

    partial void OnMergeStep2();

    partial void OnReturnCar();

    partial void OnOpenGiftBox();
}
