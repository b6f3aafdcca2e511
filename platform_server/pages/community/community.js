// The community front page: the home page's requests (go live, watch) and the community's own
// (live posts, share, streamer challenge, leave), and the calls the game makes into the page.
(function () {
  "use strict";
  var P = window.platformPage, el = P.el, q = P.query, send = P.send;
  el("who").textContent = q.get("token") ? "signed in" : "guest";
  window.send = send;
  // Filled by the handlers below. devices stays null until the first listDevices call; loadPosts
  // adds posts, the number of cards shown, or -1 when the request failed.
  window.received = { devices: null, navigations: [], visibility: [], accepted: [] };
  // Sets the class of all three sections on each call, so one is on at a time; an id outside the
  // list would turn them all off.
  function show(id) {
    ["home", "golive", "quit"].forEach(function (s) { el(s).className = s === id ? "on" : ""; });
  }
  // Emptying the select first makes a repeated call replace the names instead of adding to them. A
  // missing list leaves no options, and the select's value then reads as "".
  function fill(select, names) {
    select.textContent = "";
    (names || []).forEach(function (n) {
      var o = document.createElement("option");
      o.value = n; o.textContent = n;
      select.appendChild(o);
    });
  }

  function postCard(p) {
    var card = document.createElement("div");
    card.className = "card post";
    var head = document.createElement("div");
    head.className = "row";
    head.appendChild(P.text("h3", p.title || "Live ride"));
    head.appendChild(P.text("span", "LIVE", "badge live"));
    card.appendChild(head);
    card.appendChild(P.text("p", p.streamerName || "A rider", "muted"));
    var watch = P.text("button", "WATCH");
    watch.onclick = function () { send("watch/live", { streamId: p.streamId || "" }); };
    var challenge = P.text("button", "CHALLENGE", "plain");
    challenge.onclick = function () {
      // The whole object travels as one argument, a JSON string that send escapes. A post with id
      // "p1" gives roomId "room-p1".
      send("streamer-challenge", { intentData: JSON.stringify({
        userId: "", userName: "", roomId: "room-" + (p.id || ""), streamerId: p.userId || "", streamerName: p.streamerName || "", acceptedId: "" }) });
    };
    var share = P.text("button", "SHARE", "plain");
    // The id is escaped here and again by send, so decoding postShare once leaves a valid address:
    // "a b" is a%20b in the address and a%2520b in the message.
    share.onclick = function () { send("action", { postShare: location.origin + "/community/?post=" + encodeURIComponent(p.id || "") }); };
    [watch, challenge, share].forEach(function (b) { card.appendChild(b); });
    return card;
  }
  // The box is cleared when the answer arrives, not before, so old cards stay during the request
  // and overlapping loads replace each other's cards instead of doubling them. A communityId other
  // than the server's own gets a 404 and ends in the failure handler.
  function loadPosts() {
    var id = q.get("communityId") || "";
    var box = el("posts");
    return P.getJson("/api/community/" + encodeURIComponent(id) + "/live-posts").then(function (r) {
      box.textContent = "";
      var posts = r.posts || [];
      if (!posts.length) box.appendChild(P.text("p", "Nobody is riding live right now.", "empty"));
      posts.forEach(function (p) { box.appendChild(postCard(p)); });
      window.received.posts = posts.length;
    }, function (e) {
      box.textContent = "";
      box.appendChild(P.text("p", "Live rides could not be loaded: " + e.message, "empty"));
      window.received.posts = -1;
    });
  }

  // Each call sets every control again, so a good payload after a refused one hides the message
  // and enables Start. A null payload counts as no refusal with empty lists. The answer counts
  // microphones alone: two of them give "devices:2", whatever the cameras.
  window.listDevices = function (payload) {
    window.received.devices = payload;
    var refused = payload && payload.error;
    el("refused").hidden = !refused;
    el("refused").textContent = refused ? payload.error.message : "";
    el("btnGrant").hidden = !refused;
    el("btnStart").disabled = !!refused;
    fill(el("cam"), payload && payload.cameras);
    fill(el("mic"), payload && payload.microphones);
    el("status").textContent = refused ? "" : "Devices ready.";
    return "devices:" + ((payload && payload.microphones) || []).length;
  };
  // The target is recorded and echoed but does not choose a section: home opens whatever it says.
  window.navigateTo = function (where) {
    window.received.navigations.push(where);
    show("home");
    return "at:" + where;
  };
  // Becoming visible reloads the posts; being hidden leaves the list as it was.
  window.updateCommunityVisibility = function (visible) {
    window.received.visibility.push(!!visible);
    if (visible) loadPosts();
    return "visible:" + !!visible;
  };
  window.quitConfirmation = function () { show("quit"); return "asked"; };
  window.acceptChallengeRequest = function (request) {
    window.received.accepted.push(request && request.challengerId);
    el("status").textContent = "Challenge accepted.";
    return "accepted";
  };

  el("btnGoLive").onclick = function () { show("golive"); el("status").textContent = "Checking devices..."; send("initlive"); };
  el("btnStart").onclick = function () {
    send("startlive", { name: el("title").value, desc: el("desc").value, cam: el("cam").value, mic: el("mic").value });
  };
  el("btnGrant").onclick = function () { send("grantpremissionslive"); };
  el("btnBack").onclick = function () { show("home"); };
  el("btnWatch").onclick = function () { send("watch/live", { streamId: el("streamId").value.trim() }); };
  el("btnLandscape").onclick = function () { send("openlandscape"); };
  el("btnPortrait").onclick = function () { send("openportrait"); };
  el("btnQuit").onclick = function () { send("confirmQuit"); };
  // Home is shown before the message goes out, so the question is gone if the page stays open.
  el("btnLeave").onclick = function () { show("home"); send("confirmQuit"); };
  el("btnStay").onclick = function () { show("home"); };
  el("btnRefresh").onclick = loadPosts;
  loadPosts();
  // The page is laid out for a phone held upright and asks for that once it is up.
  window.addEventListener("load", function () { setTimeout(function () { send("openportrait"); }, 0); });
})();
