using System.Collections;
using System.Numerics;
using Flimble.Platform;

namespace Flimble;

public sealed partial class Level
{
    /// <summary>The level-complete screen waits this long in real time, whatever the time scale.</summary>
    public const float CompleteWaitSeconds = 3f;

    /// <summary>Makes the next row current and wakes the row four below it; after the last row, the bucket's row.</summary>
    public void NextRow()
    {
        rowCounter++;
        var k = rowCounter;
        if (k < rows.Length)
        {
            currentRow = rows[k];
            if (k + 4 < rows.Length) rows[k + 4].Node.SetActive(true);
        }
        else if (k == rows.Length)
        {
            currentRow = bucket.Children[0].Require<Row>();
        }
    }

    public void CompleteLevel()
    {
        levelIsComplete = true;
        Globals.gameState = State.menu;
        StartSequence(CompleteLevelCoroutine());
    }

    /// <summary>Once the ball is in the bucket: the progress is saved, the level-complete screen stays up for three real seconds (less if the player skips it), and the next level is built behind it.</summary>
    public IEnumerator CompleteLevelCoroutine()
    {
        var menu = Globals.menu;
        menu.txtPoints.Node.SetActive(false);
        menu.sliderLevel.SetActive(false);
        menu.txtCurrentLevel.Node.SetActive(false);
        menu.txtNextLevel.Node.SetActive(false);
        menu.levelCompleteScreen.SetActive(true);
        menu.txtCompleteLevel.Text = Lang.CaptionOf(menu.txtCompleteLevel) + " " + Globals.currentLevel;
        menu.txtSharePoints.Text = Globals.playerPoints.ToString();
        menu.Show();
        Globals.currentLevel++;
        Globals.SaveLevel();
        Globals.SavePoints();

        var done = false;
        var startTime = Clock.RealTime;
        while (!done)
        {
            var progress = (Clock.RealTime - startTime) * (1f / CompleteWaitSeconds);
            menu.sliderShare.Value = progress;
            if (progress >= 1f || skipWaiting) done = true;
            yield return null;
        }

        menu.levelCompleteScreen.SetActive(false);
        menu.txtPoints.Node.SetActive(true);
        menu.txtCurrentLevel.Node.SetActive(true);
        menu.txtNextLevel.Node.SetActive(true);
        menu.sliderLevel.SetActive(true);
        skipWaiting = false;
        menu.txtCurrentLevel.Text = Globals.currentLevel.ToString();
        menu.txtNextLevel.Text = (Globals.currentLevel + 1).ToString();
        menu.txtPlayerBestValue.Text = Globals.playerBest.ToString();
        menu.BestShow();
        Clear();
        levelIsComplete = false;
        ChangeColorScheme();
        Generate();
        Globals.player.Reset();
        Globals.levelControl.Reset();
        GamePause.EnterPlay();
    }

    public void SkipWaiting() => skipWaiting = true;

    public void GameOver()
    {
        levelIsComplete = true;
        Globals.menu.gameOverScreen.SetActive(true);
        Globals.menu.Show();
        Globals.gameState = State.gameOver;
    }

    /// <summary>Removes every row, continue row and hiding row, and undoes the drag.</summary>
    public void Clear()
    {
        rowContainer.DestroyChildren();
        rowContainer.LocalPosition = Vector3.Zero;
    }

    /// <summary>Builds the one-piece continue row in place of the row above the one where the run was lost.</summary>
    public void RestartRewarded()
    {
        var lost = currentRow!;
        var row = CreateStartPlatform();
        row.id = lost.id - 1;
        row.Node.Name = "Rewarded_Row";
        row.Node.Position = new Vector3(0f, lost.Node.Position.Y + RowSpacing, 0f);
        currentRow = row;
        rows[row.id] = row;
        rowCounter = row.id;
        foreach (var part in row.elements[0].Node.SelfAndDescendants())
            part.Get<TextureScaler>()?.Resize();
        row.elements[0].SetColor(Numeric.InterpolateColor(Globals.colors.plat1, Globals.colors.plat2, row.id / (float)rows.Length));
        row.id = 0;
    }
}
