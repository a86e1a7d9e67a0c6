// The shared assets a photo rig and its results interface talk through, for photo stages built in code (the photo
// and ranking samples, the photo tests), and the wiring of rig and interface to them. The game itself wires its
// GameAssets in GameScene.
using Engine;
using ShutterRush.Characters;
using ShutterRush.Flow;
using Tinderbox.Events;
using Tinderbox.Variables;

namespace ShutterRush.Photo;

internal abstract class PhotoStageAssets
{
    public readonly SimpleEventSO SequenceStart = DataAsset.Create<SimpleEventSO>("sequenceStart");
    public readonly SimpleEventSO TakePhoto = DataAsset.Create<SimpleEventSO>("takePhoto");
    public readonly SimpleEventSO PhotoTaken = DataAsset.Create<SimpleEventSO>("photoTaken");
    public readonly SimpleEventSO LevelCompleted = DataAsset.Create<SimpleEventSO>("levelCompleted");
    public readonly IntVariable CurrentStep = DataAsset.Create<IntVariable>("currentStep");
    public readonly FloatVariable TimeBeforePicture = DataAsset.Create<FloatVariable>("timeBeforePicture");
    public readonly TransformListVariable Spots = DataAsset.Create<TransformListVariable>("camSpots");
    public readonly TransformListVariable Players = DataAsset.Create<TransformListVariable>("players");
    public readonly FloatListVariable Distances = DataAsset.Create<FloatListVariable>("distances");
    public readonly IntListVariable Scores = DataAsset.Create<IntListVariable>("scores");
    public readonly PlayerInfosListVariable Records = DataAsset.Create<PlayerInfosListVariable>("records");
    public readonly IntVariable Chest = DataAsset.Create<IntVariable>("chest");

    /// <summary>Wires a freshly built rig (still asleep) to these assets, judging the character layer, and wakes it.</summary>
    protected PhotoRig WireRig(PhotoRig rig)
    {
        var m = rig.Manager;
        m.camSpotTransforms = Spots;
        m.playerTransforms = Players;
        m.distanceList = Distances;
        m.currentStep = CurrentStep;
        m.timeBeforePicture = TimeBeforePicture;
        m.sequenceStart = SequenceStart;
        m.takePhoto = TakePhoto;
        m.photoTaken = PhotoTaken;
        m.levelCompleted = LevelCompleted;
        m.playerLayer = 1 << CharacterTemplate.CharacterLayer;
        rig.Root.SetActive(true);
        return rig;
    }

    /// <summary>Wires a freshly built results interface (still asleep) to these assets and to <paramref name="rig"/>'s photo camera, and wakes it.</summary>
    protected PhotoInterface WireInterface(PhotoInterface ui, PhotoRig rig)
    {
        var s = ui.ScoreManager;
        s.photoTaken = PhotoTaken;
        s.scoreList = Scores;
        s.distanceList = Distances;
        s.playerTransforms = Players;
        s.playerInfosList = Records;
        s.renderTextureCamera = rig.PhotoCamera;
        ui.ScoreList.scoreList = Scores;
        ui.ScoreList.PlayerInfosList = Records;
        ui.PictureFrame.takePhotoEvent = TakePhoto;
        ui.Ranking.scoreList = Scores;
        ui.Ranking.PlayerInfosList = Records;
        ui.Ranking.endingChestReward = Chest;
        ui.ChestLabel.variable = Chest;
        ui.Root.SetActive(true);
        return ui;
    }
}
