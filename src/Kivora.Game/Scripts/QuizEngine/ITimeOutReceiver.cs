namespace Kivora.Game;

/// <summary>A screen that an answer or preview timer reports its 10-second limit to.</summary>
public interface ITimeOutReceiver
{
    void TimeOut();
}
