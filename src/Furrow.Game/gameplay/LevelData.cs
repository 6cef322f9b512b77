using Furrow.Engine;

namespace Furrow.Game;

/// <summary>A level as designers author it in the gameplay scene.</summary>
public struct LevelData
{
    public string LevelNumber;
    public float LevelTime;
    public bool FillerCheck;
    public float FillerCount;
    public ObjectiveLevel[] Objectives;
    public SceneEvent? Level_Finish_Events;
    public float Fisish_Time;
    public float invoke_time;
}
