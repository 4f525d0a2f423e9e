using Engine;

namespace TLXPromo.UI;

/// <summary>The touch heat map of a stage: 5 columns by 10 rows, one wrapping byte per cell, row 0 at the top.</summary>
public sealed class TouchCounterRecorder : Component
{
    public const int COLUMNS = 5;
    public const int ROWS = 10;

    byte[] m_grid = new byte[COLUMNS * ROWS];
    bool m_recording;
    bool m_isHtml;
    string m_base64 = "";

    public bool IsStarted => m_recording;
    public string LastBase64 => m_base64;

    public void StartHeatMap(bool isHtml)
    {
        m_isHtml = isHtml;
        m_grid = new byte[COLUMNS * ROWS];
        m_recording = true;
    }

    public void ResetHeatMap()
    {
        m_base64 = "";
        m_grid = new byte[COLUMNS * ROWS];
        m_recording = true;
    }

    public void StopHeatMap() => m_recording = false;

    public string GetBase64() => m_base64 = Convert.ToBase64String(m_grid);

    protected override void OnUpdate()
    {
        if (!m_recording || m_isHtml) return;
        var input = SceneObject.Loop.Input;
        if (!input.GetButtonDown(0)) return;
        Record(input.PointerPosition.X, input.PointerPosition.Y, Screen.Width, Screen.Height);
        m_base64 = Convert.ToBase64String(m_grid);
    }

    /// <summary>y counts up from the bottom; a touch outside the grid (the bottom pixel row included) is not counted.</summary>
    internal void Record(float x, float y, int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        int row = (int)Math.Floor((height - y) * ROWS / height);
        int column = (int)Math.Floor(x * COLUMNS / width);
        if (row < 0 || row >= ROWS || column < 0 || column >= COLUMNS) return;
        int cell = column + COLUMNS * row;
        m_grid[cell] = unchecked((byte)(m_grid[cell] + 1));
    }
}
