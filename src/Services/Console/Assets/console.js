// "Select all" boxes of tables: a box with data-select-all="name" ticks every box named "name" in its form.
document.addEventListener("change", function (e) {
  var all = e.target.closest("[data-select-all]");
  if (!all) return;
  var boxes = all.form.querySelectorAll('input[type=checkbox][name="' + all.dataset.selectAll + '"]');
  boxes.forEach(function (box) { box.checked = all.checked; });
});

// Enter in a field of a settle form does nothing. For text fields the form's disabled first button already
// sees to it; Enter on a checkbox makes Chromium press the first enabled button instead, a money action.
document.addEventListener("keydown", function (e) {
  if (e.key !== "Enter" || !(e.target instanceof HTMLInputElement) || !e.target.form) return;
  if (e.target.form.hasAttribute("data-enter-settles-nothing")) e.preventDefault();
});
