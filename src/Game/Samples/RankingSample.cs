// The end of a level: the ranking panel grows in with the first places, the player's row marked by the arrow,
// and the chest the player's points earn.
using System.Collections;
using Engine;

namespace ShutterRush.Samples;

public sealed class RankingSample : ISampleScene
{
    public string Name => "ranking";

    public string Description => "the end-of-level ranking panel with the player's place and the chest";

    public void Build(Scene scene)
    {
        var stage = new ResultsSampleStage([11, 14, 6, 11, 3, 9, 1, 2]);
        new GameObject("Ceremony").AddComponent<Ceremony>().stage = stage;
    }

    private sealed class Ceremony : Component
    {
        public ResultsSampleStage? stage;

        protected override void Start() => StartCoroutine(Show());

        private IEnumerator Show()
        {
            yield return null;
            // At the level end the score list makes way for the ranking.
            stage!.Ui.ScoreList.GameObject.SetActive(false);
            var panel = stage.Ui.Ranking;
            panel.GameObject.SetActive(true);
            panel.SetPanel();
        }
    }
}
