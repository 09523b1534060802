namespace Kivora.Game;

/// <summary>A screen whose computer opponent buzzes when the match clock reaches its drawn time.</summary>
public interface IOpponentBuzzReceiver
{
    void VsCountUp();
}
