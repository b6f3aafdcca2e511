// The stream player page: a recording plays as a plain video (the browser seeks it with range
// requests), a live stream through hls.js from the media relay's address.
(function () {
  "use strict";
  // P holds the page helpers shared with this script; they have to be on window before it runs,
  // since el, q and send are read from it at once.
  var P = window.platformPage, el = P.el, q = P.query, send = P.send;
  var video = el("video");
  var live = q.get("playerType") === "LIVE";
  // Stays null for recordings and for browsers that play HLS themselves, so the hls flag in
  // player.state tells whether hls.js is in use.
  var hls = null;
  el("title").textContent = q.get("title") || "Stream";
  el("kind").textContent = live ? "LIVE" : "RECORDED";
  el("kind").className = live ? "badge live" : "badge";
  el("streamer").textContent = q.get("streamerName") || "";
  if (!live && q.get("videoViewCount")) el("views").textContent = q.get("videoViewCount") + " views";

  function status(t) { el("status").textContent = t; }
  video.addEventListener("error", function () { status("The video could not be played."); });
  // Playback that starts or resumes clears whatever message is showing, so an earlier error does
  // not linger over a running picture.
  video.addEventListener("playing", function () { status(""); });

  if (live) {
    var src = q.get("streamUrl") || "";
    if (window.Hls && window.Hls.isSupported()) {
      hls = new window.Hls({ liveDurationInfinity: true });
      hls.on(window.Hls.Events.ERROR, function (_, data) {
        if (data.fatal) status("The live stream is not reachable (" + data.details + ").");
      });
      hls.loadSource(src);
      hls.attachMedia(video);
      // play() returns a promise that rejects when the browser refuses to start without a user
      // gesture; the empty catch keeps that from becoming an unhandled rejection.
      hls.on(window.Hls.Events.MANIFEST_PARSED, function () { video.play().catch(function () {}); });
    } else if (video.canPlayType("application/vnd.apple.mpegurl")) {
      video.src = src;
    } else {
      status("This browser cannot play live streams.");
    }
    el("btnChallenge").hidden = false;
  } else {
    video.src = q.get("videoUrl") || "";
    var start = parseFloat(q.get("time") || "0");
    // The seek waits for the metadata, when the length is known. A time that is missing, zero,
    // negative or no number fails start > 0, and playback begins at the start.
    if (start > 0) video.addEventListener("loadedmetadata", function () { video.currentTime = start; }, { once: true });
    // This call stands above the line that sets comments. It works because the function is hoisted
    // and touches the array in its promise callback, after the script has run through.
    loadComments(q.get("videoId") || "");
  }

  // A recording's comments come back at the times they were made while it was live: a comment
  // shows once the video has passed its time, and a seek shows exactly those before the new time.
  var comments = [];
  // Minutes are not folded into hours: 65000 ms gives 1:05 and 3700000 ms gives 61:40.
  function clock(ms) {
    var s = Math.floor(ms / 1000), m = Math.floor(s / 60);
    return m + ":" + ("0" + (s % 60)).slice(-2);
  }
  function loadComments(id) {
    if (!/^[A-Za-z0-9_-]{1,128}$/.test(id)) return;
    P.getJson("/api/webplayer/comments/" + encodeURIComponent(id)).then(function (body) {
      var list = el("comments");
      (body.results || []).forEach(function (c) {
        var at = parseFloat(c.timeStamp);
        // Times are milliseconds from the start of the video. One that is unreadable or negative
        // counts as 0, so its comment shows from the beginning.
        if (!isFinite(at) || at < 0) at = 0;
        comments.push({ at: at, user: c.userName || "", text: c.commentContents || "" });
      });
      // Rows are appended in this order and replay takes the last shown one as the newest, so
      // sorting has to come before the rows are made.
      comments.sort(function (a, b) { return a.at - b.at; });
      comments.forEach(function (c) {
        var row = document.createElement("li");
        row.appendChild(P.text("span", clock(c.at), "at"));
        row.appendChild(P.text("span", c.user, "who"));
        row.appendChild(P.text("span", c.text, "text"));
        row.hidden = true;
        c.row = row;
        list.appendChild(row);
      });
      el("replay").hidden = false;
      replay();
    }).catch(function () { /* a recording without comments plays all the same */ });
  }
  // Decides each row from the current time alone, so it serves playing and seeking in both
  // directions. At 12.5 s now is 12500: a comment at 12000 shows, one at 13000 is hidden.
  function replay() {
    var now = (video.currentTime || 0) * 1000, last = null, shown = 0;
    comments.forEach(function (c) {
      var on = c.at <= now;
      // hidden equal to on means the row is in the wrong state; rows already right are left alone,
      // as timeupdate fires several times a second.
      if (c.row.hidden === on) c.row.hidden = !on;
      if (on) { shown++; last = c.row; }
    });
    el("noComments").hidden = shown > 0;
    if (last && !video.paused) last.scrollIntoView({ block: "nearest" });
  }
  if (!live) ["timeupdate", "seeked", "seeking", "loadedmetadata"].forEach(function (e) { video.addEventListener(e, replay); });

  var landscape = false;
  function layout(toLandscape, tell) {
    landscape = toLandscape;
    document.body.className = landscape ? "landscape" : "portrait";
    el("btnLayout").textContent = landscape ? "Exit full screen" : "Full screen";
    if (tell) send(landscape ? "openlandscape" : "openportrait");
  }
  el("btnLayout").onclick = function () { layout(!landscape, true); };
  el("stage").ondblclick = function () { layout(!landscape, true); };
  el("btnBack").onclick = function () { send("closeplayer"); };
  el("btnChallenge").onclick = function () {
    // intentData is packed as a JSON string of its own inside the message. A videoId of v7 gives
    // the roomId room-v7.
    send("streamer-challenge", { intentData: JSON.stringify({
      userId: q.get("userId") || "", userName: "", roomId: "room-" + (q.get("videoId") || ""),
      streamerId: q.get("channel") || "", streamerName: q.get("streamerName") || "", acceptedId: "" }) });
  };
  // The game's back button while the page lies across the screen: back to the upright layout.
  window.backbuttonpressed = function () { layout(false, true); return "portrait"; };
  // state takes a fresh snapshot at each call; shown is read from the row's hidden flag, so it
  // reports what replay last decided.
  window.player = {
    state: function () {
      return { currentTime: video.currentTime, duration: video.duration, paused: video.paused, readyState: video.readyState,
               error: video.error ? video.error.code : 0, live: live, hls: !!hls, landscape: landscape,
               comments: comments.map(function (c) { return { at: c.at, user: c.user, text: c.text, shown: !c.row.hidden }; }) };
    },
    video: video
  };
})();
