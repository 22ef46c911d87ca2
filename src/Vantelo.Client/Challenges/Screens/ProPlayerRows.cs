/*
 * Builds a row from the template, fills it with one pro and wires its press to the caller's
 * callback.
 */
using Vantelo.Engine.Elements;
using Vantelo.Engine.Ui;

namespace Vantelo.Client.Challenges.Screens;

/// <summary>Makes the row of one pro in either pro list.</summary>
public static class ProPlayerRows
{
    public static ProPlayerButtonManager? Add(ScrollList? list, Func<Element>? template, SearchReply.Pro pro, bool showNick, Action<string, string, string, string?> clicked)
    {
        ArgumentNullException.ThrowIfNull(pro);
        // An unset list or template gives null, so callers record only rows that exist.
        if (list is null || template is null)
        {
            return null;
        }
        var row = list.AddRow(template()).GetComponent<ProPlayerButtonManager>()!;
        row.uid = pro.Uid;
        row.nick = pro.Nick;
        row.display = pro.Display;
        row.pic_url = pro.PicUrl;
        // Nick is stored above even when hidden here, so a press still reports it.
        row.Init(pro.Display, pro.PicUrl, showNick ? pro.Nick : null);
        row.Clicked += clicked;
        return row;
    }
}
