using Choovo.Games.TicTacToe;

namespace Choovo.Tests.Games.TicTacToe;

public class TicTacToeCarriageTests
{
    /// <summary>The carriage shows the game (a board with the game's cross and circle), not a red cross that
    /// reads as "wrong".</summary>
    [Fact]
    public void TheCarriageShowsABoardWithACrossAndACircleInTheGamesInks()
    {
        var app = new App();
        app.Frame();
        var picture = app.Runtime.Objects.First(o => o.name == "Picture" && o.transform.parent?.parent?.gameObject.name == "Carriage TicTacToe");
        var tex = picture.GetComponent<SpriteRenderer>().sprite.texture;
        var px = tex.GetPixels32();

        int Near(Color ink) => px.Count(p => p.a > 200 && Math.Abs(p.r - ink.r * 255) < 12 && Math.Abs(p.g - ink.g * 255) < 12 && Math.Abs(p.b - ink.b * 255) < 12);
        Assert.InRange(Near(TicTacToeContent.CrossInk), 400, int.MaxValue);
        Assert.InRange(Near(TicTacToeContent.CircleInk), 400, int.MaxValue);
        Assert.InRange(Near(TicTacToeContent.GridLine), 400, int.MaxValue);
        Assert.Equal(0, px.Count(p => p.a > 200 && p.r > 200 && p.g < 80 && p.b < 80)); // nothing red
        // Square and see-through at the corners, like the other carriage pictures.
        Assert.Equal(tex.width, tex.height);
        Assert.Equal(0, px[0].a);
    }
}
