// The stream's chat on the web. The page is a member of the stream's messaging channel on the
// platform server's hub, as a guest the server names. Comments of players in the game arrive as
// the channel's chat messages; lines typed on the web travel as web chat records, which the
// game takes only through its own hidden copy of this page (source=game), so nothing arrives twice.
(function () {
  "use strict";
  var P = window.platformPage, el = P.el, q = P.query, send = P.send;
  var inGame = q.get("source") === "game";
  var channel = q.get("channel") || "";
  var displayName = q.get("displayName") || "Guest";
  var avatar = q.get("avatar") || "";
  var CHAT = 22, REQUEST_CHALLENGE = 106, START_CHALLENGE = 108;
  var me = null, room = null, connection = null;
  var state = { ready: false, lines: [], pushed: [], challenges: [], error: "" };
  window.chat = state;

  function setState(t, ready) { el("state").textContent = t; state.ready = !!ready; el("btnSend").disabled = !ready; }
  function addLine(name, text, own) {
    state.lines.push({ name: name, text: text, own: !!own });
    var li = document.createElement("li");
    if (own) li.className = "own";
    li.appendChild(P.text("span", name || "Someone", "who"));
    li.appendChild(P.text("span", text));
    el("lines").appendChild(li);
    el("lines").scrollTop = el("lines").scrollHeight;
  }
  function notice(t) { el("notice").hidden = !t; el("notice").textContent = t || ""; }
  function readJson(text) { try { return JSON.parse(text); } catch (e) { return null; } }
  function str(v) { return typeof v === "string" ? v : ""; }

  function onChannelMessage(ch, sender, text) {
    if (ch !== room) return;
    var m = readJson(text);
    if (!m || typeof m !== "object") return;
    if (m.type === CHAT && m.data) {
      var meta = m.data.userMeta || {};
      addLine(str(meta.userName), str(m.data.message), false);
    } else if (m.webChat && typeof m.webChat === "object") {
      // The hub stamps who sent it; the name is only what that guest calls itself.
      var c = { avatar: str(m.webChat.avatar), name: str(m.webChat.name), text: str(m.webChat.text), userId: sender };
      addLine(c.name, c.text, false);
      if (inGame) send("chat", { message: JSON.stringify(c) });
    } else if (m.webChallenge && typeof m.webChallenge === "object" && inGame) {
      var e = m.webChallenge;
      send("challenge", { message: JSON.stringify({ type: e.type | 0, challengeId: str(e.challengeId), acceptedId: sender, roomId: str(e.roomId),
        streamerId: str(e.streamerId), userId: sender, userName: str(e.userName), name: str(e.name) }) });
    } else if (m.type === REQUEST_CHALLENGE) {
      notice("The streamer is looking for a challenger.");
    } else if (m.type === START_CHALLENGE) {
      notice("A challenge has started.");
    }
  }

  function connect() {
    if (!channel) { setState("no stream", false); state.error = "no channel"; return; }
    P.getJson("/api/webchat/session", { method: "POST", headers: { "Content-Type": "application/json" }, body: JSON.stringify({ channel: channel }) })
      .then(function (s) {
        me = s.userId; room = s.channel;
        connection = new window.signalR.HubConnectionBuilder().withUrl(s.hub).withAutomaticReconnect().build();
        connection.on("ChannelMessage", onChannelMessage);
        connection.on("Kicked", function () { setState("signed out", false); });
        connection.onreconnected(function () { join(s); });
        return connection.start().then(function () { return join(s); });
      })
      .catch(function (e) { state.error = String(e && e.message || e); setState("offline", false); });
  }
  function join(s) {
    return connection.invoke("Login", s.token, s.userId).then(function (r) {
      if (!r || !r.ok) throw new Error((r && r.reason) || "login refused");
      return connection.invoke("Join", s.channel);
    }).then(function (r) {
      if (!r || !r.ok) throw new Error((r && r.reason) || "join refused");
      setState("live", true);
    });
  }

  function sendLine(text) {
    text = String(text || "").trim();
    if (!text || !state.ready) return Promise.resolve(false);
    var record = { webChat: { avatar: avatar, name: displayName, text: text, userId: me } };
    return connection.invoke("SendChannelMessage", room, JSON.stringify(record)).then(function (r) {
      if (r && r.ok) { addLine(displayName, text, true); return true; }
      el("status").textContent = "Not sent: " + ((r && r.reason) || "refused");
      return false;
    });
  }
  state.send = sendLine;
  el("compose").onsubmit = function (ev) {
    ev.preventDefault();
    var t = el("text").value;
    el("text").value = "";
    sendLine(t);
  };

  // The game's own comment: it has gone out on the channel already, so it is only shown here.
  window.listenForNewComment = function (comment) {
    if (!comment || typeof comment !== "object") return "ignored";
    state.pushed.push(comment);
    addLine(str(comment.name), str(comment.text), true);
    return "shown";
  };
  // The streamer's challenge events; viewers in the game hear them on the channel themselves.
  window.listenForChallengeEvents = function (event) {
    if (!event || typeof event !== "object") return "ignored";
    state.challenges.push(event);
    notice(event.type === REQUEST_CHALLENGE ? "The streamer is looking for a challenger." : "A challenge has started.");
    return "noted";
  };
  connect();
})();
