using Nightstep.Engine;
using StandardAssets;

namespace Nightstep.Game.Tests.Framework;

/// <summary>Saves asked for during a frame are written once, at its end, in order, and before a scene change.</summary>
public class SaveTimingTests : FrameworkFixture
{
    /// <summary>Saves three times in one frame, with the coins rising in between.</summary>
    sealed class Saver : Behaviour
    {
        public int Frames;
        public int SceneAfter = -1;

        protected override void OnFrame()
        {
            if (Frames-- <= 0) return;
            for (var i = 1; i <= 3; i++)
            {
                SA.SaveData.coins = SA.SaveData.coins / 10 * 10 + i;
                SA.Save();
            }
            if (SceneAfter >= 0) SA.LoadScene(SceneAfter);
        }
    }

    /// <summary>Reads the file from later in the same frame, and when its scene is created.</summary>
    sealed class Reader : Behaviour
    {
        public static readonly List<int?> Seen = [];
        protected override void OnCreated() => Seen.Add(OnDisk());
        protected override void OnLateFrame() => Seen.Add(OnDisk());
    }

    static int? OnDisk()
    {
        var path = SA.Hide.savePath;
        return File.Exists(path) ? SaveFile.Read(File.OpenRead(path)).coins : null;
    }

    public SaveTimingTests() => Reader.Seen.Clear();

    [Fact]
    public void Saves_of_one_frame_are_written_once_at_its_end_with_the_last_values()
    {
        SA.Hide.Load();
        Host.Build(() =>
        {
            new SceneObject("Saver").AddComponent<Saver>(s => s.Frames = 2);
            return new SceneObject("Reader").AddComponent<Reader>();
        });
        Reader.Seen.Clear();
        var writes = SaveStore.WriteCount;

        Host.Step();
        Assert.Equal([null], Reader.Seen); // not yet written during the frame
        Assert.Equal(3, OnDisk());
        Assert.Equal(writes + 1, SaveStore.WriteCount);

        Host.Step();
        Assert.Equal(writes + 2, SaveStore.WriteCount);
        Assert.Equal(3, OnDisk());
    }

    [Fact]
    public void A_scene_change_writes_what_is_pending_before_the_next_scene_starts()
    {
        SA.Hide.Load();
        SA.SaveData.coins = 40;
        Host.WithScene(0, "First", _ => new SceneObject("Saver").AddComponent<Saver>(s => { s.Frames = 1; s.SceneAfter = 1; }))
            .WithScene(1, "Second", _ => new SceneObject("Reader").AddComponent<Reader>())
            .Load(0);

        Host.Step();

        Assert.Equal(1, Host.Runtime.Scenes.ActiveSceneIndex);
        Assert.Equal(43, Reader.Seen[0]);
    }

    [Fact]
    public void A_save_outside_a_frame_is_written_at_once_and_the_program_end_flushes_a_pending_one()
    {
        SA.Hide.Load();
        SA.SaveData.coins = 5;
        SA.Save();
        Assert.Equal(5, OnDisk());

        SA.Hide.FlushSave(); // nothing pending: nothing written
        new NightstepGame().Shutdown();
        Assert.Equal(5, OnDisk());
    }
}
