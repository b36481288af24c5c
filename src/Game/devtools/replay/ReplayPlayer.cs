/// <summary>Hands out a checked replay's frames one at a time.</summary>
public sealed class ReplayPlayer
{
    private readonly ReplayFile _file;
    private readonly ReplayFrame _state;
    private int _block, _inBlock, _pos;

    public ReplayPlayer(ReplayFile file)
    {
        _file = file;
        _state = new ReplayFrame { width = file.Width, height = file.Height };
    }

    public int FramesPlayed { get; private set; }
    public bool Finished => FramesPlayed >= _file.FrameCount;

    /// <summary>The next frame, or null once every frame has played. The object is reused.</summary>
    public ReplayFrame Next()
    {
        if (Finished) return null;
        while (_inBlock >= _file.Blocks[_block].frames)
        {
            _block++;
            _inBlock = 0;
            _pos = 0;
        }
        // The file was decoded once when it was loaded, so this cannot fail here.
        ReplayFrame.Decode(_file.Blocks[_block].data, ref _pos, _state, out _);
        _inBlock++;
        FramesPlayed++;
        return _state;
    }
}
