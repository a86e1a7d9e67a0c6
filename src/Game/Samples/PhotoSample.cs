// A photo step's ending on a loop: the rig flashes, the photo pops up in its frame with the points over the
// characters in it, the points fly to the score list and the list re-sorts. After the points show, the moment is
// held for a few seconds so a screenshot finds it.
using System.Collections;
using Engine;

namespace ShutterRush.Samples;

public sealed class PhotoSample : ISampleScene
{
    public string Name => "photo";

    public string Description => "the photo frame with the points over the characters and the score list";

    public void Build(Scene scene)
    {
        var stage = new ResultsSampleStage([7, 4, 9, 3, 6, 2]);
        new GameObject("Photographer").AddComponent<Photographer>().stage = stage;
    }

    private sealed class Photographer : Component
    {
        public ResultsSampleStage? stage;

        protected override void Start() => StartCoroutine(Shoot());

        private IEnumerator Shoot()
        {
            var s = stage!;
            s.SequenceStart.Raise();
            for (int i = 0; i < 8; i++) yield return null;
            while (true)
            {
                s.TakePhoto.Raise();
                yield return new WaitForSeconds(0.6f);
                Time.TimeScale = 0f;
                yield return new WaitForSecondsRealtime(6f);
                Time.TimeScale = 1f;
                yield return new WaitForSeconds(4f);
            }
        }
    }
}
