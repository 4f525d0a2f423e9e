/*
 * Runs one typing routine at a time over a shared buffer, m_shown, which Show copies whole into
 * the text component. SetText restarts the routine, FinishMessage stops it and shows the full
 * message at once, and ClearMessage empties the buffer without stopping the routine.
 */
using System.Collections;
using System.Text;
using Engine;
using Engine.UI;

namespace TLGameplay;

/// <summary>
/// Types a message into a text one character per pause; a one-letter rich-text tag with its text and its
/// closing tag is typed in one step. A talk sound plays on every second step.
/// </summary>
public sealed class TextWriter : Component
{
    public float m_letterPause = 0.015f;
    public Text m_textComp;
    public bool m_sound;
    public string m_message;

    Routine m_typing;
    readonly StringBuilder m_shown = new();

    protected override void OnWake()
    {
        m_textComp ??= GetComponent<Text>();
        ClearMessage();
    }

    /// <summary>
    /// Stops the old routine before clearing, or it would go on adding its letters to the new
    /// message. The callback runs only when typing reaches the end: FinishMessage or another
    /// SetText drops it, and a null or empty text calls it without typing anything.
    /// </summary>
    public void SetText(string text, Action callback = null)
    {
        StopTyping();
        ClearMessage();
        m_message = text ?? "";
        m_typing = StartRoutine(TypeText(callback));
    }

    public void FinishMessage()
    {
        StopTyping();
        m_shown.Clear().Append(m_message ?? "");
        Show();
    }

    public void ClearMessage()
    {
        m_shown.Clear();
        Show();
    }

    void StopTyping()
    {
        if (m_typing != null) StopRoutine(m_typing);
        m_typing = null;
    }

    void Show()
    {
        if (m_textComp != null) m_textComp.Value = m_shown.ToString();
    }

    IEnumerator TypeText(Action callback)
    {
        var message = m_message;
        int i = 0;
        while (true)
        {
            if (i >= message.Length)
            {
                callback?.Invoke();
                yield break;
            }
            char c = message[i];
            m_shown.Append(c);
            int next = i + 1;
            if (c == '<' && m_textComp != null && m_textComp.RichText && i + 2 < message.Length && message[i + 2] == '>')
            {
                char letter = message[i + 1];
                // For "<b>Hi</b>!" the match is at k = 5: the eight characters "b>Hi</b>" follow
                // the "<" already added and next becomes 9, the "!". Without a closing tag the "<"
                // is typed as a plain character.
                for (int k = i + 2; k + 3 < message.Length; k++)
                {
                    if (message[k] == '<' && message[k + 1] == '/' && message[k + 2] == letter)
                    {
                        m_shown.Append(message, i + 1, k + 3 - i);
                        next = k + 4;
                        break;
                    }
                }
            }
            Show();
            if (m_sound)
            {
                GameSounds.Play(GameSounds.Talk);
                m_sound = false;
            }
            else m_sound = true;
            i = next;
            yield return new WaitSeconds(m_letterPause);
        }
    }
}
