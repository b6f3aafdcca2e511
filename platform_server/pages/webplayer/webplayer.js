// The stream player page: a recording plays as a plain video (the browser seeks it with range
// requests), a live stream through hls.js from the media relay's address.
(function () {
  "use strict";
  var P = window.platformPage, el = P.el, q = P.query, send = P.send;
  var video = el("video");
  var live = q.get("playerType") === "LIVE";
  var hls = null;
  el("title").textContent = q.get("title") || "Stream";
  el("kind").textContent = live ? "LIVE" : "RECORDED";
  el("kind").className = live ? "badge live" : "badge";
  el("streamer").textContent = q.get("streamerName") || "";
  if (!live && q.get("videoViewCount")) el("views").textContent = q.get("videoViewCount") + " views";

  function status(t) { el("status").textContent = t; }
  video.addEventListener("error", function () { status("The video could not be played."); });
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
    if (start > 0) video.addEventListener("loadedmetadata", function () { video.currentTime = start; }, { once: true });
  }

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
    send("streamer-challenge", { intentData: JSON.stringify({
      userId: q.get("userId") || "", userName: "", roomId: "room-" + (q.get("videoId") || ""),
      streamerId: q.get("channel") || "", streamerName: q.get("streamerName") || "", acceptedId: "" }) });
  };
  // The game's back button while the page lies across the screen: back to the upright layout.
  window.backbuttonpressed = function () { layout(false, true); return "portrait"; };
  window.player = {
    state: function () {
      return { currentTime: video.currentTime, duration: video.duration, paused: video.paused, readyState: video.readyState,
               error: video.error ? video.error.code : 0, live: live, hls: !!hls, landscape: landscape };
    },
    video: video
  };
})();
