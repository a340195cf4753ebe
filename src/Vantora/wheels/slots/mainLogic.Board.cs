/*
 * Makes a board for an amount decided beforehand, puts it on the reels and draws its result. The
 * fillReelsResultImages routine searches for a board over several frames, then turns to a cached
 * board and last to one without a win. Whichever it takes goes through applyBoardToUI, and
 * CheckWinningLines stores the lines, run lengths and summary of a paying board. fillLines reads
 * those fields and FinalPayout, so it has to wait until the routine has finished. The random fills
 * at the end change pictures only, not the board.
 */
using System.Collections;
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Engine.UI;
using Vantora.Foundation;

namespace Vantora.Wheels.Slots;

/// <summary>The board side of the controller: building, showing and drawing the board of one spin.</summary>
public sealed partial class mainLogic
{
    /// <summary>Tries between two frames: the search gives up the frame before every 20th try, so the strips keep moving.</summary>
    public const int TriesPerFrame = 20;

    public int scatterSymbols;
    /// <summary>
    /// Built anew on each read, so it follows a change in the number of regular pictures.
    /// </summary>
    public BoardCodes Codes => new(ImageRef.Count);

    /// <summary>
    /// Evaluates the grid at the current bet per line and returns the total. It also overwrites the
    /// line, run and summary fields that fillLines and the summary text use, so calling it on
    /// another grid changes what is drawn.
    /// </summary>
    public decimal CheckWinningLines(int[,] grid)
    {
        currentLines.Clear();
        var result = SlotBoard.Evaluate(grid, Lines, PayTable, currentBetPerLine, Codes);
        fillLinesIndex = result.fillLinesIndex;
        lineSize = result.lineSize;
        summaryDetails = result.summaryDetails;
        return result.Total;
    }

    /// <summary>
    /// Builds and shows the board of one spin paying <paramref name="moneyToGiveRound"/>, spread over frames; asks for
    /// the payout of a paid spin; falls back to a board cached for this ratio, then to the board without a win.
    /// </summary>
    public IEnumerator fillReelsResultImages(decimal rtp, decimal moneyToGiveRound, int freeSpinInstance)
    {
        boardFound = false;
        currentLines.Clear();
        var regular = ImageRef.Count;
        var builder = new SlotBoardBuilder(random, row, coloumn, regular, Lines, PayTable, currentBetPerLine);
        scatterSymbols = builder.scatterSymbols;
        // No amount to pay: the routine ends in its first step, without waiting a frame or asking
        // for a payout.
        if (moneyToGiveRound <= 0)
        {
            if (resultSummaryText is not null) resultSummaryText.Text = "";
            noWinBoard();
            yield break;
        }
        losingImages.Clear();
        var combination = slotCombination.CombinationSymbols((double)moneyToGiveRound);
        winningImages = slotCombination.winningSymbolList();
        builder.Plan(combination);
        losingImages = builder.losingImages;
        // The fraction is cut off; below 1 there are no tries and the cache is next.
        var tries = (int)BoardgenerationFrequency;
        for (var t = 0; t < tries; t++)
        {
            // Try 0 counts too, so a frame passes before the first try: 50 tries pause at 0, 20
            // and 40.
            if (t % TriesPerFrame == 0) yield return null;
            // The controller may have been destroyed during the pause.
            if (IsDestroyed) yield break;
            // Finish runs only on a board that Try has accepted; if either refuses, the next try
            // begins.
            if (!builder.Try((double)rtp, moneyToGiveRound) || !builder.Finish(isFreeSpin)) continue;
            builder.Accept(t);
            board = builder.board;
            currentLines = builder.currentLines.ToList();
            // The payout comes from evaluating the finished board, not from the amount asked for.
            var total = CheckWinningLines(board);
            FinalPayout = total;
            if (total != 0)
            {
                // Three ways to pay: instance 1 is added to the balance here without a request,
                // another free spin sends the collected sum and adds this win, and a paid spin
                // only sends its request.
                if (freeSpinInstance == 1) MainBalance += total;
                else if (isFreeSpin)
                {
                    socketManager?.sendPayout(correctFreeSPinpayout + basePayout);
                    MainBalance += FinalPayout;
                }
                else socketManager?.sendPayout(FinalPayout);
            }
            if (!rtpBoardCache.TryGetValue(rtp, out var cached)) rtpBoardCache[rtp] = cached = new List<int[,]>();
            // A copy is stored, so later changes to the board on show cannot alter the cached one.
            cached.Add(SlotBoard.Copy(board));
            applyBoardToUI(board);
            boardFound = true;
            break;
        }
        // Reached with no board when all tries failed. Any board cached under the same rtp will
        // do, picked at random.
        if (!boardFound && rtpBoardCache.TryGetValue(rtp, out var boards) && boards.Count > 0)
        {
            board = SlotBoard.Copy(boards[random.Next(boards.Count)]);
            applyBoardToUI(board);
            // The bet may have changed since this board was cached, so its win is worked out again
            // at the current one.
            FinalPayout = CheckWinningLines(board);
            if (mainWinText is not null) mainWinText.Text = SlotRules.F2(FinalPayout);
            if (FinalPayout != 0 && freeSpinInstance != 1)
                socketManager?.sendPayout(isFreeSpin ? correctFreeSPinpayout + basePayout : FinalPayout);
            boardFound = true;
        }
        if (boardFound)
        {
            if (resultSummaryText is not null) resultSummaryText.Text = summaryDetails;
        }
        else
        {
            if (resultSummaryText is not null) resultSummaryText.Text = NoBoardText;
            fillLinesIndex = new List<int>();
            noWinBoard();
        }
    }

    /// <summary>
    /// Also sets boardFound, so after the routine the flag is true on every path except the early
    /// exit of a destroyed controller.
    /// </summary>
    public void noWinBoard()
    {
        // Emptied so that fillLines does not draw the lines of an earlier spin.
        fillLinesIndex = new List<int>();
        lineSize = new List<int>();
        // At least one symbol is passed on, even when ImageRef is empty.
        board = SlotBoard.NoWinBoard(random, row, coloumn, Math.Max(1, ImageRef.Count), Lines, isFreeSpin);
        boardFound = true;
        applyBoardToUI(board);
    }

    /// <summary>Each cell takes the picture of its code; a placeholder leaves the cell as it is.</summary>
    public void applyBoardToUI(int[,] grid)
    {
        var codes = Codes;
        // Stops at the smaller of grid and reel cells, so a size mismatch leaves the extra ones
        // untouched.
        for (var r = 0; r < grid.GetLength(0) && r < tempImages.Count; r++)
            for (var c = 0; c < grid.GetLength(1) && c < tempImages[r].images.Count; c++)
            {
                var code = grid[r, c];
                // Regular codes are tested first: with 8 pictures, 0 to 7 index ImageRef, and only
                // other codes are compared with wild and scatter.
                Sprite? picture = code >= 0 && code < ImageRef.Count ? ImageRef[code]
                    : code == codes.wildSymbol ? wildIm
                    : code == codes.scatterSymbol ? scatterIm
                    : null;
                if (picture is not null) SetPicture(tempImages[r].images[c], picture);
            }
    }

    /// <summary>
    /// Keeps the picture and the text on the cell's first child in step; a picture without an entry
    /// in Glyphs clears that text, so no old glyph remains.
    /// </summary>
    public void SetPicture(Image cell, Sprite picture)
    {
        if (cell.IsDestroyed) return;
        cell.Sprite = picture;
        if (cell.Object.ChildCount > 0 && cell.Object.GetChild(0).GetComponent<TextLabel>() is { } glyph)
            glyph.Text = Glyphs.TryGetValue(picture, out var text) ? text : "";
    }

    /// <summary>The code each cell shows, read back from its picture (for checks of what the player sees).</summary>
    public int CodeShown(int r, int c)
    {
        // Row and reel must lie within tempImages, as nothing checks them here. An empty cell or
        // an unknown picture gives -1.
        var sprite = tempImages[r].images[c].Sprite;
        if (sprite is null) return -1;
        var index = ImageRef.IndexOf(sprite);
        if (index >= 0) return index;
        if (sprite == wildIm) return Codes.wildSymbol;
        if (sprite == scatterIm) return Codes.scatterSymbol;
        return -1;
    }

    /// <summary>Draws the recorded lines under the reels, pulses their cells, then the win pop-up or the no-win toast.</summary>
    public void fillLines()
    {
        // fillLinesIndex and lineSize run in parallel: entry k of one belongs to entry k of the
        // other.
        for (var k = 0; k < fillLinesIndex.Count; k++)
        {
            var index = fillLinesIndex[k];
            if (index < 0 || index >= Lines.Count || linerenderer is null || reelParent is null) continue;
            var line = Lines[index];
            var copy = SceneObject.Instantiate(linerenderer.Object, reelParent);
            copy.Name = "Line " + index;
            copy.SetActive(true);
            instantiaedLines.Add(copy);
            var drawn = copy.GetComponent<SlotLineRenderer>()!;
            var colour = RandomLineColour();
            drawn.startColor = colour;
            drawn.endColor = colour;
            var points = new Vector3[coloumn];
            // Reels step to the right and rows step down: with a y start of 100 and a distance of
            // 50, row 2 lies at 0.
            for (var reel = 0; reel < coloumn && reel < line.Length; reel++)
                points[reel] = new Vector3(lineXStartPosition + reel * lineXPointsDistance, lineYStartPosition - line[reel] * lineYPointsDistance, 0);
            // The run counts from the first reel, so 3 pulses reels 0, 1 and 2; a missing length
            // pulses none.
            var run = k < lineSize.Count ? lineSize[k] : 0;
            for (var reel = 0; reel < run && reel < line.Length; reel++)
                if (line[reel] < tempImages.Count && reel < tempImages[line[reel]].symbolAnim.Count)
                    tempImages[line[reel]].symbolAnim[reel].startAnimation();
            // Each line gets its own routine, so they grow side by side; 5 points make 4 segments,
            // about 0.4 s.
            if (animateLine) StartRoutine(AnimateLine(drawn, points, 0.1f));
            else
            {
                drawn.positionCount = points.Length;
                for (var i = 0; i < points.Length; i++) drawn.SetPosition(i, points[i]);
            }
        }
        if (FinalPayout > 0)
        {
            var text = SlotRules.F2(FinalPayout);
            if (uiManager?.winPopUpAmount is { } amount) amount.Text = text;
            if (mainWinText is not null) mainWinText.Text = text;
            uiManager?.ShowWinPopup();
            AudioManager._instance?.PlayWinSound();
        }
        else if (!isFreeSpin)
        {
            // Only a paid spin gets here; a free spin without a win keeps the text already shown.
            if (mainWinText is not null) mainWinText.Text = "0.00";
            CommonUtil.ShowToast(NoWinText);
        }
    }

    /// <summary>The line grows point by point: the newest point moves from the one before to its place over the segment time.</summary>
    public IEnumerator AnimateLine(SlotLineRenderer line, Vector3[] points, float durationPerSegment)
    {
        if (points.Length == 0) yield break;
        line.positionCount = 1;
        line.SetPosition(0, points[0]);
        for (var i = 1; i < points.Length; i++)
        {
            // The count grows first, so that position i exists before it is set.
            line.positionCount = i + 1;
            var elapsed = 0f;
            while (elapsed < durationPerSegment)
            {
                // Checked after every frame, because the line can be removed while it is still
                // growing.
                if (line.IsDestroyed) yield break;
                line.SetPosition(i, Vector3.Lerp(points[i - 1], points[i], elapsed / durationPerSegment));
                elapsed += Time.DeltaTime;
                yield return null;
            }
            if (line.IsDestroyed) yield break;
            // The loop stops short of the end: with 0.1 s segments and 0.04 s frames it draws at
            // 0, 0.4 and 0.8, so the exact point is set here.
            line.SetPosition(i, points[i]);
        }
    }

    /// <summary>
    /// Any hue, but saturation from 0.7 and value from 0.8 up, which keeps the lines vivid.
    /// </summary>
    Color RandomLineColour()
    {
        var hue = random.NextSingle();
        var saturation = 0.7f + 0.3f * random.NextSingle();
        var value = 0.8f + 0.2f * random.NextSingle();
        return FromHsv(hue, saturation, value);
    }

    /// <summary>
    /// Takes all three parts from 0 to 1. The hue picks one of six sectors and f is the place
    /// within it: 0.5 with full saturation and value gives sector 3, f 0 and the colour (0, 1, 1).
    /// </summary>
    static Color FromHsv(float h, float s, float v)
    {
        var i = (int)MathF.Floor(h * 6f) % 6;
        var f = h * 6f - MathF.Floor(h * 6f);
        float p = v * (1 - s), q = v * (1 - f * s), t = v * (1 - (1 - f) * s);
        return i switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
    }

    // ---- random pictures ---------------------------------------------------------------------------------------

    public int GetWeightedIndex(int lastIndex, float rareWeight) => SlotBoard.GetWeightedIndex(random, lastIndex, rareWeight);

    /// <summary>
    /// Draws from ImageRefAll through GetWeightedIndex with lastImageWeight, while the two fills
    /// below give every regular picture the same chance.
    /// </summary>
    public void RandomizeAllImages()
    {
        if (ImageRefAll.Count == 0) return;
        foreach (var picture in allReelelements)
            SetPicture(picture, ImageRefAll[GetWeightedIndex(ImageRefAll.Count - 1, lastImageWeight)]);
    }

    /// <summary>
    /// The board array is not touched, so CodeShown can differ from it until applyBoardToUI runs
    /// again.
    /// </summary>
    public void randomFillReelsImages()
    {
        if (ImageRef.Count == 0) return;
        foreach (var group in tempImages)
            foreach (var cell in group.images) SetPicture(cell, ImageRef[random.Next(ImageRef.Count)]);
    }

    public void reelsShuffleAllImages()
    {
        // With no pictures there is no valid index to draw, so the cells stay as they are.
        if (ImageRef.Count == 0) return;
        foreach (var picture in allReelImages) SetPicture(picture, ImageRef[random.Next(ImageRef.Count)]);
    }
}
