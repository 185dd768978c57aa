using Engine;

/// <summary>The game's files in trouble, as the player is told: one notice when progress cannot be saved, and at home once that a damaged save was started over.</summary>
public class StorageNoticesTests : GameTestBase
{
    private static void Steps(int frames)
    {
        for (int i = 0; i < frames; i++) Frame();
    }

    [Fact]
    public void A_data_folder_that_is_a_file_gives_one_notice_and_few_log_lines_and_the_race_still_runs()
    {
        string file = DataDir + ".file";
        File.WriteAllText(file, "not a folder");
        try
        {
            Application.SetPersistentDataPath(file);
            PreferenceStore.Reload();
            GameSetup.Install();
            StraightCourse.InstallAsLocalPlayMap();
            GameSettings.I.IsLocalPlay = true;
            EngineLoop.RenderEnabled = false;
            bool started = false;
            DomainEvents.Register<OnGameStarted>(_ => started = true);
            SceneManager.LoadScene(SceneType.Play.ToString());
            for (int f = 0; f < 600 && !started; f++) Frame();
            Assert.True(started, "the race never started");
            Assert.True(GameManager.I.Match.Players.Single().IsPlayerAndMine);
            Assert.Equal(LocaleStringSettings.I.Format(LocaleStringKey.ProgressNotSaved,
                LocaleStringSettings.I.Format(LocaleStringKey.SaveReasonFolder, file)), StorageNotices.Shown);
            int errors = Lines(LogLevel.Error).Count();

            // The coins of a win cannot be kept, and the options keep changing: still one notice, no stream of lines.
            App.I!.AddItem(ItemType.Coin, 0, 300);
            for (int f = 0; f < 600; f++)
            {
                PlayerOptions.I.SetMusicVolume(f % 2 == 0 ? 0.5f : 0.6f);
                Frame();
            }
            Assert.Single(GameObject.FindObjectsOfType<StorageNotices>());
            Assert.InRange(Lines(LogLevel.Error).Count() - errors, 0, 2);
            // Shown for a while, then out of the way (not shown again for the same trouble).
            Assert.Equal("", StorageNotices.Shown);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void A_damaged_save_moved_aside_is_told_about_at_home_once()
    {
        Directory.CreateDirectory(DataDir);
        File.WriteAllBytes(Path.Combine(DataDir, "Item" + BinarySaver.EXT_NAME), new byte[] { 1, 2, 3 });
        GameSetup.Install();
        GameSettings.I.IsLocalPlay = true;
        EngineLoop.RenderEnabled = false;
        SceneManager.LoadScene(SceneType.Home.ToString());
        Steps(10);
        Assert.Single(StorageHealth.MovedAside);
        var dialog = Assert.Single(GameObject.FindObjectsOfType<OKDialog>());
        var kept = Assert.Single(StorageHealth.MovedAside).KeptAs;
        Assert.True(File.Exists(kept));
        Assert.Contains(Path.GetFileName(kept), dialog.Message);
        Assert.StartsWith(LocaleStringSettings.I.Get(LocaleStringKey.SaveReset)[..20], dialog.Message);

        dialog.Leave();
        Steps(30);
        SceneManager.LoadScene(SceneType.Home.ToString());
        Steps(10);
        Assert.Empty(GameObject.FindObjectsOfType<OKDialog>());
    }
}
