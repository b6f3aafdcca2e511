// What every platform page shares: the game's message addresses and the page's own query.
(function () {
  "use strict";
  var sent = [];
  // A request to the game is an address of its scheme; each argument is escaped on its own, so a
  // value can never add a key.
  function send(path, args) {
    var s = "ravido://" + path;
    if (args) {
      var parts = [];
      Object.keys(args).forEach(function (k) { parts.push(encodeURIComponent(k) + "=" + encodeURIComponent(String(args[k]))); });
      if (parts.length) s += "?" + parts.join("&");
    }
    sent.push(s);
    location.href = s;
  }
  function el(id) { return document.getElementById(id); }
  function text(tag, value, cls) {
    var n = document.createElement(tag);
    n.textContent = value == null ? "" : String(value);
    if (cls) n.className = cls;
    return n;
  }
  function getJson(url, init) {
    return fetch(url, init).then(function (r) {
      return r.json().catch(function () { return {}; }).then(function (body) {
        if (!r.ok) throw new Error(body.message || ("HTTP " + r.status));
        return body;
      });
    });
  }
  window.platformPage = { send: send, sent: sent, el: el, text: text, getJson: getJson, query: new URLSearchParams(location.search) };
  window.sentMessages = sent;
})();
